using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The desktop's screen recorder: while it records, the drawn canvas is captured a few times a
/// second (on the default clock, so a paused game is recorded too) into a numbered PNG sequence
/// in a new folder under "Recordings" of the user's data folder; the folder is the video's path.
/// The pictures are encoded and written off the main thread, in order; when writing falls behind,
/// frames are skipped rather than held in memory. Starting a recording deletes the oldest recordings
/// beyond the number kept (a platform setting). Recording needs the backend's canvas capture.
/// </summary>
public sealed class FrameRecorder : IScreenRecorder
{
    public const int FramesPerSecond = 4;
    public const string FolderName = "Recordings";
    private const int MaxFramesWaiting = 6;

    private readonly Func<string> _root;
    private readonly Func<int> _kept;
    private readonly bool _background;
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private int _waiting;
    private bool _writeFailed;

    private ICanvasCapture? _capture;
    private TimeAction? _loop;
    private TimeAction? _limit;
    private string? _folder;
    private string? _limitReached;
    private int _frames;
    private Action<int, string>? _onError;

    /// <param name="root">The folder that holds the recordings (default: "Recordings" in the user's data folder).</param>
    /// <param name="writeInBackground">False writes each picture (and deletes old recordings) at once on the caller's thread (tests).</param>
    /// <param name="kept">How many recordings, the new one included, stay when one starts (default: the platform setting).</param>
    public FrameRecorder(Func<string>? root = null, bool writeInBackground = true, Func<int>? kept = null)
    {
        _root = root ?? (() => Path.Combine(DataFolders.WritableRoot, FolderName));
        _kept = kept ?? (() => PlatformSettings.RecordingsKept);
        _background = writeInBackground;
    }

    /// <summary>Pictures captured in the current (or last) recording.</summary>
    public int Frames => _frames;

    public string? LastVideoPath { get; private set; }

    /// <summary>Finishes when every picture captured so far is on disk.</summary>
    public Task WhenWritten
    {
        get { lock (_gate) return _writes; }
    }

    public bool Start(bool recordAudio, int maxSeconds, Action onStarted, Action<int, string> onError, Action<string> onTimeLimit)
    {
        if (_folder != null) return false;
        var capture = EngineHost.HasCurrent ? EngineHost.Current.CanvasCapture : null;
        if (capture == null)
        {
            Log.Warning("screen recording needs a window: no canvas capture");
            return false;
        }
        string folder;
        try
        {
            folder = NewFolder();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("recording folder not created: " + e.Message);
            return false;
        }
        DeleteOldRecordings(folder);
        _capture = capture;
        _folder = folder;
        _limitReached = null;
        _frames = 0;
        _writeFailed = false;
        _onError = onError;
        var clock = TickManage.DeaultTick;
        _loop = clock.InvokeLoop(_ => CaptureFrame(), 0, 1000 / FramesPerSecond);
        _limit = clock.Invoke(_ =>
        {
            if (_folder != folder || _limitReached != null) return;
            EndCapture();
            _limitReached = folder;
            onTimeLimit(folder);
        }, Math.Max(1, maxSeconds) * 1000);
        onStarted();
        return true;
    }

    public bool Stop(Action<string>? onComplete, Action<int, string>? onError)
    {
        var folder = _folder;
        if (folder == null) return false;
        EndCapture();
        _folder = null;
        _limitReached = null;
        LastVideoPath = folder;
        if (onComplete != null)
        {
            var written = WhenWritten;
            if (written.IsCompleted) onComplete(folder);
            else written.ContinueWith(_ => onComplete(folder), TaskScheduler.Default);
        }
        return true;
    }

    private void EndCapture()
    {
        var clock = TickManage.DeaultTick;
        clock.ClearInvoke(_loop);
        clock.ClearInvoke(_limit);
        _loop = null;
        _limit = null;
    }

    private string NewFolder()
    {
        var root = _root();
        var stamp = RealTime.Provider.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.Combine(root, stamp);
        for (int n = 2; Directory.Exists(folder); n++) folder = Path.Combine(root, stamp + "-" + n);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static readonly System.Text.RegularExpressions.Regex RecordingName = new(@"^(\d{8}-\d{6})(?:-(\d{1,6}))?$");

    /// <summary>
    /// The recordings beside <paramref name="newest"/> beyond the number kept go, oldest first. Only folders of
    /// this recorder (a date-time name holding nothing but its pictures) are ever deleted.
    /// </summary>
    private void DeleteOldRecordings(string newest)
    {
        var root = Path.GetDirectoryName(newest)!;
        int kept = Math.Max(1, _kept());
        List<string> old;
        try
        {
            old = Directory.GetDirectories(root)
                .Where(d => d != newest)
                .Select(d => (Path: d, Match: RecordingName.Match(Path.GetFileName(d))))
                .Where(x => x.Match.Success)
                .OrderByDescending(x => x.Match.Groups[1].Value, StringComparer.Ordinal)
                .ThenByDescending(x => x.Match.Groups[2].Success ? int.Parse(x.Match.Groups[2].Value, CultureInfo.InvariantCulture) : 1)
                .Skip(kept - 1)
                .Select(x => x.Path)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("old recordings not listed: " + e.Message);
            return;
        }
        if (old.Count == 0) return;
        if (_background) Task.Run(() => DeleteRecordings(old));
        else DeleteRecordings(old);
    }

    private static void DeleteRecordings(List<string> folders)
    {
        foreach (var folder in folders)
        {
            try
            {
                if (Directory.EnumerateDirectories(folder).Any()
                    || Directory.EnumerateFiles(folder).Any(f => !Path.GetFileName(f).StartsWith("frame_", StringComparison.Ordinal)
                                                                 || !f.EndsWith(".png", StringComparison.Ordinal)))
                {
                    Log.Warning("recording folder kept, it holds more than its pictures: " + folder);
                    continue;
                }
                Directory.Delete(folder, recursive: true);
                Log.Info("old recording deleted: " + folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("old recording not deleted: " + e.Message);
            }
        }
    }

    // On the main thread, from the default clock.
    private void CaptureFrame()
    {
        var folder = _folder;
        if (folder == null || _limitReached != null || _capture == null || _writeFailed) return;
        CanvasPixels? pixels;
        try
        {
            pixels = _capture.CaptureCanvas();
        }
        catch (Exception e)
        {
            Fail("canvas capture failed: " + e.Message);
            return;
        }
        if (pixels == null) return;
        lock (_gate)
        {
            if (_waiting >= MaxFramesWaiting) return; // the disk is behind: skip this picture
            _waiting++;
        }
        var path = Path.Combine(folder, "frame_" + (++_frames).ToString("D5", CultureInfo.InvariantCulture) + ".png");
        if (!_background)
        {
            Write(path, pixels);
            return;
        }
        lock (_gate)
            _writes = _writes.ContinueWith(_ => Write(path, pixels), TaskScheduler.Default);
    }

    private void Write(string path, CanvasPixels pixels)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            PngEncoder.Write(file, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = "recording picture not written: " + e.Message;
            AndroidSDK.Post(() => Fail(message));
        }
        finally
        {
            lock (_gate) _waiting--;
        }
    }

    // A failure stops the capture but not the recording: the pictures so far stay a video that can be stopped and shared.
    private void Fail(string message)
    {
        if (_writeFailed) return;
        _writeFailed = true;
        Log.Error(message);
        _onError?.Invoke(2, message);
    }
}

/// <summary>
/// The desktop's share of a recorded video: the recording stays in its folder, and the share
/// succeeds when that folder holds its pictures.
/// </summary>
public sealed class DesktopVideoShare : IVideoShare
{
    public void Share(string? videoPath, Action<IReadOnlyDictionary<string, object>> onSuccess, Action<string> onFailed)
    {
        int frames = videoPath != null && Directory.Exists(videoPath) ? Directory.GetFiles(videoPath, "*.png").Length : 0;
        if (frames == 0)
        {
            onFailed("没有可分享的录像");
            return;
        }
        Log.Info("录像保存在 " + videoPath);
        onSuccess(new Dictionary<string, object> { ["path"] = videoPath!, ["frames"] = frames });
    }
}
