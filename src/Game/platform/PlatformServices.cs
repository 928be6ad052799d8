using System.Xml;
using Engine;

namespace Game;

/// <summary>The rewarded video of the short-video platform: one advert unit, shown over the game.</summary>
public interface IRewardedVideo
{
    /// <summary>
    /// Shows the video of <paramref name="adUnitId"/>. Exactly one of the callbacks runs, once:
    /// <paramref name="onClose"/> with true when it was watched to the end, false when it was
    /// closed before; <paramref name="onError"/> when it could not be shown.
    /// </summary>
    void Show(string adUnitId, Action<bool> onClose, Action<int, string> onError);
}

/// <summary>The screen recorder of the short-video platform.</summary>
public interface IScreenRecorder
{
    /// <summary>
    /// Starts recording for at most <paramref name="maxSeconds"/>; true when recording began.
    /// <paramref name="onTimeLimit"/> gets the video's path when the limit is reached.
    /// </summary>
    bool Start(bool recordAudio, int maxSeconds, Action onStarted, Action<int, string> onError, Action<string> onTimeLimit);

    /// <summary>Stops recording; true when stopping began. <paramref name="onComplete"/> gets the video's path.</summary>
    bool Stop(Action<string>? onComplete, Action<int, string>? onError);

    /// <summary>The path of the last finished video, or null.</summary>
    string? LastVideoPath { get; }
}

/// <summary>The share of the recorded video.</summary>
public interface IVideoShare
{
    /// <summary>Shares the video; exactly one of the callbacks runs.</summary>
    void Share(string? videoPath, Action<IReadOnlyDictionary<string, object>> onSuccess, Action<string> onFailed);
}

/// <summary>
/// The platform's settings that ship with the installation ("Platform.xml" in the data folder):
/// the rewarded-video advert unit, the base addresses of the game servers and how many recordings are kept.
/// </summary>
public static class PlatformSettings
{
    public const string FileName = "Platform.xml";

    private static string? _adUnitId;
    private static XmlDocument? _doc;

    /// <summary>The advert unit of the rewarded video; empty (with a log line) when the settings cannot be read.</summary>
    public static string AdUnitId => _adUnitId ??= ReadAdUnit();

    /// <summary>Reads the settings again at next use (tests, a changed data folder).</summary>
    public static void Reset()
    {
        _adUnitId = null;
        _doc = null;
    }

    /// <summary>The recordings kept when a new one starts (the newest ones; "Recording/@kept", at least 1, default 5).</summary>
    public static int RecordingsKept
    {
        get
        {
            var text = Document()?.SelectSingleNode("PlatformSettings/Recording/@kept")?.Value;
            if (text == null) return DefaultRecordingsKept;
            if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1)
                return n;
            Log.Error($"platform settings: recordings kept '{text}' is not a whole number of at least 1; {DefaultRecordingsKept} are kept");
            return DefaultRecordingsKept;
        }
    }

    public const int DefaultRecordingsKept = 5;

    /// <summary>The base address of the game server named <paramref name="name"/>; empty (logged) when the settings have none.</summary>
    public static string GameServer(string name)
    {
        foreach (XmlNode node in Document()?.SelectNodes("PlatformSettings/GameServer/Address")!.Cast<XmlNode>() ?? Array.Empty<XmlNode>())
            if (node.Attributes?["name"]?.Value == name) return node.Attributes?["url"]?.Value ?? "";
        Log.Warning("platform settings: no game server '" + name + "'");
        return "";
    }

    private static string ReadAdUnit()
    {
        var id = Document()?.SelectSingleNode("PlatformSettings/RewardedVideo/@unitId")?.Value;
        if (!string.IsNullOrEmpty(id)) return id;
        if (_doc != null) Log.Error(Path.Combine(DataFolders.ReadOnlyRoot, FileName) + ": no rewarded-video unit id");
        return "";
    }

    private static XmlDocument? Document()
    {
        if (_doc != null) return _doc;
        var path = Path.Combine(DataFolders.ReadOnlyRoot, FileName);
        try
        {
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                doc.Load(reader);
            return _doc = doc;
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException)
        {
            Log.Error("platform settings unreadable (" + path + "): " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// The device's identifier as the game sees it: a random id made on first use and kept in the
/// preferences (never a hardware id).
/// </summary>
public static class DeviceId
{
    public const string PreferenceKey = "deviceUniqueIdentifier";

    public static string Get()
    {
        if (!EngineHost.HasCurrent) return "";
        var prefs = EngineHost.Current.Preferences;
        var id = prefs.GetString(PreferenceKey);
        if (id.Length == 32 && id.All(Uri.IsHexDigit)) return id;
        id = Guid.NewGuid().ToString("N");
        prefs.SetString(PreferenceKey, id);
        return id;
    }
}
