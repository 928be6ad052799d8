using Engine;

namespace Game;

/// <summary>
/// The screen recording of the platform bridge and the share of a recorded video. The record buttons of the head-up
/// display and the title screen go through <see cref="SetRecord"/>: the first press starts recording, the second
/// stops it (a recording of 3 seconds or less is dropped with a notice), the third offers the share, whose success
/// grants a treasure card once per share. The recorder's and the sharer's results are handled on the main thread at
/// the next fixed step; a result of an older recording or share is ignored.
/// </summary>
public sealed class ScreenRecording
{
    /// <summary>The longest recording, in seconds.</summary>
    public const int MaxRecordSeconds = 300;

    /// <summary>The second line of the share's dialog when the share names where the video stays.</summary>
    public const string SavedInText = "录像保存在：";

    /// <summary>Recording state: 0 idle, 1 recording, 2 recorded (the record button offers the share).</summary>
    public int IsAtRecord;

    /// <summary>Unix seconds at the start of the current recording.</summary>
    public long StartRecordtime;

    public shareType sdkshareType = shareType.shareString;

    public IScreenRecorder Recorder { get; set; } = null!;
    public IVideoShare Sharer { get; set; } = null!;

    private int _recording;
    private int _share;

    /// <summary>The record buttons' action: start, stop or share, by <see cref="IsAtRecord"/>.</summary>
    public void SetRecord()
    {
        switch (IsAtRecord)
        {
            case 0: StartRecord(); break;
            case 1: StopRecord(); break;
            case 2: OfferShare(); break;
        }
    }

    private void StartRecord()
    {
        Log.Info("开始录屏");
        StartRecordtime = RealTime.UnixSeconds();
        var session = ++_recording;
        bool started;
        try
        {
            started = Recorder.Start(true, MaxRecordSeconds,
                () => AndroidSDK.Post(() => { if (session == _recording && IsAtRecord == 0) SetRecordState(1); }),
                (code, message) => AndroidSDK.Post(() => RecorderError(session, code, message)),
                path => AndroidSDK.Post(() => { if (session == _recording && IsAtRecord == 1) StopRecord(); }));
        }
        catch (Exception e)
        {
            Log.Error("recorder failed to start: " + e.Message);
            started = false;
        }
        if (started)
        {
            Log.Info("开始录屏成功");
            SetRecordState(1);
        }
        else
        {
            _recording++;
            EconomyDialog.Notice("提示", "录屏失败");
            Log.Info("开始录屏失败");
        }
    }

    private void StopRecord()
    {
        var session = _recording;
        if (RealTime.UnixSeconds() - StartRecordtime > 3)
        {
            bool stopping;
            try
            {
                stopping = Recorder.Stop(
                    path => AndroidSDK.Post(() => { if (session == _recording && IsAtRecord == 1) SetRecordState(2); }),
                    (code, message) => AndroidSDK.Post(() => RecorderError(session, code, message)));
            }
            catch (Exception e)
            {
                Log.Error("recorder failed to stop: " + e.Message);
                stopping = false;
            }
            if (stopping) SetRecordState(2);
            else Log.Info("结束录屏失败");
        }
        else
        {
            _recording++;
            try { Recorder.Stop(null, null); }
            catch (Exception e) { Log.Error("recorder failed to stop: " + e.Message); }
            SetRecordState(0);
            EconomyDialog.Notice("提示", "录屏时间小于3秒，无法分享");
        }
    }

    private void RecorderError(int session, int code, string message)
    {
        if (session != _recording) return;
        Log.Warning($"recorder error {code}: {message}");
        EconomyDialog.Notice("提示", "录屏失败");
    }

    private void SetRecordState(int state)
    {
        IsAtRecord = state;
        GameLinks.Spine?.ResetBtnShareText(state);
    }

    private void OfferShare()
    {
        EconomyDialog.Show("提示", "是否分享我的精彩的操作", new[] { "确定", "取消" }, new Action[]
        {
            () =>
            {
                Log.Info("确定开始分享");
                StartShare();
                EconomyDialog.Close();
            },
            () =>
            {
                Log.Info("取消分享");
                EconomyDialog.Close();
            },
        });
    }

    private void StartShare()
    {
        sdkshareType = shareType.shareNews;
        var share = ++_share;
        try
        {
            Sharer.Share(Recorder.LastVideoPath,
                result => AndroidSDK.Post(() => ShareVideoSuccess(share, result.TryGetValue("path", out var path) ? path as string : null)),
                message => AndroidSDK.Post(() => ShareFailed(share, message)));
        }
        catch (Exception e)
        {
            AndroidSDK.Post(() => ShareFailed(share, e.Message));
        }
    }

    private void ShareFailed(int share, string message)
    {
        if (share != _share) return;
        _share++;
        Log.Info("分享失败 ：" + message);
    }

    // Each share of a recorded video rewards once: a repeated result of the same share is ignored. A share that keeps
    // the video on this machine (the desktop's) names its folder in the dialog.
    private void ShareVideoSuccess(int share, string? path)
    {
        if (share != _share) return;
        _share++;
        var text = "分享成功! 获得秘宝卷一个";
        // The dialog unescapes its text: the path's backslashes (Windows) are escaped to stand as they are.
        if (!string.IsNullOrEmpty(path)) text += "\n" + SavedInText + path.Replace("\\", "\\\\");
        EconomyDialog.Show("系统提示", text, new[] { "确定" }, new Action[]
        {
            () =>
            {
                EconomyDialog.Close();
                GameLinks.Spine?.RefreshCollectionPanel();
            },
        });
        SetRecordState(0);
        GrantTreasureCard();
    }

    /// <summary>The host's share result: it rewards once per application version.</summary>
    public void ShareSuccess()
    {
        if (sdkshareType != shareType.shareNews) return;
        var install = GameLinks.Install;
        if (install != null && install.Record.shareNewsvision != Unit.AppVersion)
        {
            EconomyDialog.Show("系统提示", "分享成功! 获得秘宝卷一个", new[] { "确定" }, new Action[]
            {
                () =>
                {
                    EconomyDialog.Close();
                    GameLinks.Spine?.RefreshCollectionPanel();
                },
            });
            GrantTreasureCard();
        }
        else
        {
            EconomyDialog.Notice("系统提示", "分享成功! ");
        }
        if (install != null)
        {
            install.Record.shareNewsvision = Unit.AppVersion;
            install.Save();
        }
    }

    private static void GrantTreasureCard()
    {
        if (GameLinks.Install is { } install)
        {
            install.Record.TreasurecardNum += 1;
            install.Save();
        }
        GameLinks.Player?.AddCollect(Unit.Treasurecard, 1);
    }
}
