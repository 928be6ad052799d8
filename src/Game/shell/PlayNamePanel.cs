using System.Globalization;
using System.Text;
using Engine;

namespace Game;

/// <summary>
/// The banned words a player name must not contain (the shipped text "ErroStr": words separated by single
/// spaces), and the shipped version asset "Version". Read once, on first use.
/// </summary>
public sealed class BlacklistMgr
{
    /// <summary>Where the two shipped texts sit in the read-only data folder.</summary>
    public const string WordsFile = "resources/ErroStr.txt";
    public const string VersionFile = "resources/Version.xml";

    public static BlacklistMgr? Instance;

    /// <summary>The banned words; empty pieces (two spaces in a row) stay and never match.</summary>
    public List<string> BlackText = new();

    /// <summary>The version asset, or null when it is missing or unreadable.</summary>
    public VersionAsseats? Ver;

    public BlacklistMgr(string? words, string? version)
    {
        if (words != null) BlackText = words.TrimEnd('\r', '\n').Split(' ').ToList();
        if (version == null) return;
        try
        {
            Ver = VersionAsseats.FromXml(version);
        }
        catch (FormatException e)
        {
            Log.Error("the version asset cannot be read: " + e.Message);
        }
    }

    /// <summary>The instance; the first call reads the banned words and the version asset.</summary>
    public static BlacklistMgr GetInstance() => Instance ??= new BlacklistMgr(ReadShipped(WordsFile), ReadShipped(VersionFile));

    private static string? ReadShipped(string file)
    {
        try
        {
            var bytes = DataFolders.ReadPackaged(file);
            return new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("cannot read " + file + ": " + e.Message);
            return null;
        }
    }

    /// <summary>True when <paramref name="str"/> holds a banned word anywhere inside it (exact characters).</summary>
    public bool GetBlackText(string? str)
    {
        if (string.IsNullOrEmpty(str) || str == " " || BlackText.Count == 0) return false;
        foreach (var word in BlackText)
            if (word.Length > 0 && str.Contains(word, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>True when the version text is one of the refused versions of the asset.</summary>
    public bool GetBlackVersion(string? str)
    {
        if (string.IsNullOrEmpty(str) || Ver == null) return false;
        return Ver.Blacklist.Any(v => v?.Version == str);
    }

    /// <summary>This build's version text from the asset.</summary>
    public string? GetVersion() => Ver?.GameVersion?.Version;
}

/// <summary>
/// The popup where the player names the character (Chinese input methods included). An accepted name becomes the
/// player name of the per-install record. The game is paused while the popup is open.
/// </summary>
public sealed class PlayNamePanel : PopupUIbase
{
    public const int MaxLength = 6;
    public const string EmptyText = "角色名不能为空";
    public const string TooLongText = "角色名长度不能超过6个";
    public const string BannedText = "角色名包含违禁词汇";

    /// <summary>The confirm button (child "back").</summary>
    public ButtonExtend? btnOK;

    /// <summary>The text input (child "Code").</summary>
    public InputField? inputCode;

    public override void Init()
    {
        AddObject(this);
        Node.SetActive(false);
        btnOK = Node.Require<ButtonExtend>("BG/back");
        inputCode = Node.Require<InputField>("BG/Code");
        btnOK.onClick_AddListener(OnclickBackBtn);
        base.Init();
    }

    /// <summary>Pauses the game and opens the popup.</summary>
    public void InitShow()
    {
        GameCenter.Single?.StopGame(false, false, PauseReason.NameEntry);
        ShowView();
    }

    /// <summary>Checks the typed name and, when it is fit, stores it and closes the popup.</summary>
    public void OnclickBackBtn()
    {
        var name = inputCode?.Text;
        var refusal = Check(name);
        if (refusal != null)
        {
            var hint = GetObject<HintPanel>();
            if (hint == null)
            {
                Log.Error("no dialog to say: " + refusal);
                return;
            }
            hint.ShowHint("提示", refusal, new[] { "确定" }, new Action[] { () => hint.HideView() });
            return;
        }
        var keeper = AchievesManage.Current;
        if (keeper != null) keeper.PlayName = name;
        else Log.Error("no per-install record to keep the player name");
        var uuid = EngineHost.Current.Preferences.GetString("uuid");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        AndroidSDK.GetSinagle().EventUpload(uuid, "", (int)Unit.nowDifficulty, GameCenter.Single?.starGameTime ?? "", now, "true");
        HideView();
    }

    /// <summary>Why a name is refused (the dialog's text), or null for a fit name.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return EmptyText;
        if (name.Length > MaxLength) return TooLongText;
        if (BlacklistMgr.GetInstance().GetBlackText(name)) return BannedText;
        return null;
    }

    /// <summary>Closing the popup lets the game run again (unless something else holds it).</summary>
    public override void HideView()
    {
        var wasShown = isShow;
        base.HideView();
        if (wasShown) GameCenter.Single?.PlayGame(false, false, PauseReason.NameEntry);
    }
}
