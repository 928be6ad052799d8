using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The desktop's screen recorder: while it records, the drawn canvas is captured a few times a
/// second (on the default clock, so a paused game is recorded too) into a numbered PNG sequence
/// in a new folder under "Recordings" of the user's data folder; the folder is the video's path.
/// The pictures are encoded and written off the main thread, in order; when writing falls behind,
/// frames are skipped rather than held in memory. Recording needs the backend's canvas capture.
/// </summary>
public sealed class FrameRecorder : IScreenRecorder
{
    public const int FramesPerSecond = 4;
    public const string FolderName = "Recordings";
    private const int MaxFramesWaiting = 6;

    private readonly Func<string> _root;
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
    /// <param name="writeInBackground">False writes each picture at once on the caller's thread (tests).</param>
    public FrameRecorder(Func<string>? root = null, bool writeInBackground = true)
    {
        _root = root ?? (() => Path.Combine(DataFolders.WritableRoot, FolderName));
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
