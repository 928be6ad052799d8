/*
 * Tests the platform bridge and the screen recorder against a test host. Host messages enter
 * through ReceiveFromHost and wait in a queue until Settle runs the game on, so a test acts,
 * settles and then checks the recorded calls, the dialog and the stored record. Recording is
 * driven by repeated calls of SetRecord, whose effect depends on IsAtRecord: 0 is idle, 1 is
 * recording, 2 is a finished recording that can be shared. RunClock moves the time between those
 * calls, and ReadPng decodes the written pictures so their pixels can be compared with what was
 * captured.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Engine;
using Game;
using Xunit;

namespace Tests.Platform;

/// <summary>The platform bridge: host callbacks by name, the back key, analytics, the device id and the settings.</summary>
public class BridgeTests : PlatformTest
{
    [Fact]
    public void The_bridge_is_one_object_named_SDK_kept_across_scenes()
    {
        Assert.Same(Sdk, AndroidSDK.GetSinagle());
        Assert.Equal("SDK", Sdk.Node.Name);
        Assert.True(Host.IsPersistent(Sdk.Node));
        Assert.Equal(0, Sdk.IsAtRecord);
        Assert.False(Sdk.ShowAd);
    }

    [Fact]
    public void Host_results_arrive_by_name_at_the_next_fixed_step_and_unknown_names_are_dropped()
    {
        var logins = new List<string>();
        Sdk.OnLogin = logins.Add;
        int inits = 0;
        Sdk.InitOKCallBack = () => inits++;

        // Nothing may run inside the call itself: the lists are still empty after all six
        // messages, and the effects show up after Settle.
        Sdk.ReceiveFromHost("LoginCallBack", "{\"id\":1}");
        Sdk.ReceiveFromHost("CallBackInitFinish", "");
        Sdk.ReceiveFromHost("CallBackInitFinish", "{}");
        Sdk.ReceiveFromHost("CallBackOnclick", "");
        // These two names sound like life-cycle methods of the object. A name lookup that reached
        // them would end the bridge, which the IsAlive check at the end would catch.
        Sdk.ReceiveFromHost("Destroy", "");
        Sdk.ReceiveFromHost("OnDestroy", "");
        Assert.Empty(logins);
        Assert.DoesNotContain("back", Spine.Calls);

        Settle();
        Assert.Equal(new[] { "{\"id\":1}" }, logins);
        Assert.Equal(1, inits); // an empty init text ends after its log line
        Assert.Single(Spine.Calls, c => c == "back");
        Assert.True(Sdk.IsAlive);
    }

    [Fact]
    public void An_account_change_ends_the_game_without_saving()
    {
        var seen = new List<string>();
        Sdk.OnChangeAccount = seen.Add;
        Sdk.ReceiveFromHost("CallBackChangeAccount", "{\"uid\":\"2\"}");
        Settle();
        // Comparing the whole list means that any further recorded call, before or after the end
        // of the game, fails the test.
        Assert.Equal(new[] { "over game" }, Spine.Calls);
        Assert.Equal(new[] { "{\"uid\":\"2\"}" }, seen);
    }

    [Fact]
    public void Escape_is_the_back_button_and_opens_the_quit_question_through_the_queue()
    {
        Ui.Key(Key.Escape);
        Settle();
        Assert.Single(Spine.Calls, c => c == "back");
        // The call list keeps its history, so a count of one here still means the Escape press;
        // Enter has added no second "back".
        Ui.Key(Key.Enter);
        Settle();
        Assert.Single(Spine.Calls, c => c == "back");
    }

    [Fact]
    public void The_analytics_event_is_built_with_its_keys_in_order_and_dropped()
    {
        Install.Record.playname = "小明";
        var body = AndroidSDK.BuildEvent("u-1", "", 2, "100", "200", "true");
        using var doc = JsonDocument.Parse(body);
        // EnumerateObject walks the keys in document order, so this pins the order and the
        // spelling of the keys, "Diffculty" included. Renaming one changes the event's format.
        Assert.Equal(new[] { "Id", "Level", "Diffculty", "Enter_time", "Complete_time", "Has_complete", "role_id", "role_name" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        // The difficulty is a JSON number, while the two times and the completion flag are
        // strings, even where they look like numbers or a boolean.
        Assert.Equal(2, doc.RootElement.GetProperty("Diffculty").GetInt32());
        Assert.Equal("小明", doc.RootElement.GetProperty("role_name").GetString());
        Assert.Equal("", doc.RootElement.GetProperty("role_id").GetString());
        Assert.Equal(new[] { "u-1", "", "100", "200", "true" },
            new[] { "Id", "Level", "Enter_time", "Complete_time", "Has_complete" }.Select(k => doc.RootElement.GetProperty(k).GetString()));
        // EventUpload returns exactly the text that BuildEvent makes from the same arguments, so
        // the event can be checked without any network.
        Assert.Equal(AndroidSDK.BuildEvent("u-1", "", 2, "100", "200", "false"), Sdk.EventUpload("u-1", "", 2, "100", "200", "false"));
    }

    [Fact]
    public void The_games_own_event_carries_the_install_id_the_games_start_and_now()
    {
        // The id has to be in the preferences before the event is built, since UploadEvent is not
        // given one; it reads "u-9" from there.
        Host.Preferences.SetString("uuid", "u-9");
        using var doc = JsonDocument.Parse(AndroidSDK.UploadEvent("", "true"));
        var e = doc.RootElement;
        Assert.Equal(("u-9", (int)Unit.nowDifficulty, Spine.starGameTime, Now.GetUtcNow().ToUnixTimeSeconds().ToString(), "true"),
            (e.GetProperty("Id").GetString(), e.GetProperty("Diffculty").GetInt32(), e.GetProperty("Enter_time").GetString(),
             e.GetProperty("Complete_time").GetString(), e.GetProperty("Has_complete").GetString()));
    }

    [Fact]
    public void Unix_seconds_come_from_universal_time_and_today_from_the_local_date_all_year()
    {
        // The zone is one hour ahead of universal time, plus one more from the last Sunday of
        // March to the last Sunday of October (week 5 means the last one). It is built by hand so
        // that the result does not depend on the time zones installed on the machine.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date,
            TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test/Summer", TimeSpan.FromHours(1), "test", "test", "test summer", new[] { rule });
        var summer = new FakeTime(new DateTimeOffset(2026, 7, 1, 22, 30, 0, TimeSpan.Zero), zone);
        // Use swaps the time source for the length of the block, so the summer clock is gone
        // before the winter one is set.
        using (RealTime.Use(summer))
        {
            Assert.Equal(new DateTimeOffset(2026, 7, 1, 22, 30, 0, TimeSpan.Zero).ToUnixTimeSeconds(), RealTime.UnixSeconds());
            // 22:30 universal time plus two hours passes midnight. Adding just the base offset of
            // one hour would give 23:30 and the wrong day.
            var today = RealTime.Today(); // 00:30 on 2 July in summer time
            Assert.Equal((2026, 7, 2), (today.Year, today.Month, today.Day));
        }
        var winter = new FakeTime(new DateTimeOffset(2026, 1, 15, 22, 30, 0, TimeSpan.Zero), zone);
        using (RealTime.Use(winter))
        {
            // In winter the offset is one hour, so the same time of day stays on the same date.
            // Together the two cases catch an offset that is fixed all year.
            var today = RealTime.Today(); // 23:30 on 15 January
            Assert.Equal((2026, 1, 15), (today.Year, today.Month, today.Day));
        }
    }

    [Fact]
    public void The_device_id_is_random_kept_in_the_preferences_and_made_anew_when_damaged()
    {
        var id = DeviceId.Get();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceId.Get());
        Assert.Equal(id, Host.Preferences.GetString(DeviceId.PreferenceKey));
        // The stored text does not have the form of 32 lower-case hex digits, so Get must replace
        // it and not hand it on.
        Host.Preferences.SetString(DeviceId.PreferenceKey, "../../etc");
        var fresh = DeviceId.Get();
        Assert.Matches("^[0-9a-f]{32}$", fresh);
        Assert.NotEqual(id, fresh);
    }

    [Fact]
    public void The_advert_unit_is_a_setting_of_the_installation()
    {
        // The truncated file further down logs an error on purpose; it is announced here so that
        // the expected line does not count against the test.
        ExpectLogError("platform settings unreadable");
        Assert.Equal("p5wxjr8ea0tqm6hybv", PlatformSettings.AdUnitId);
        Assert.Equal(5, PlatformSettings.RecordingsKept); // as shipped
        var folder = Path.Combine(TempDir, "install");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Platform.xml"), "<PlatformSettings><RewardedVideo unitId=\"other0unit\"/></PlatformSettings>");
        DataFolders.ReadOnlyRoot = folder;
        // The settings are remembered after the first read. Without Reset the next line would
        // still see the values read before the folder changed.
        PlatformSettings.Reset();
        Assert.Equal("other0unit", PlatformSettings.AdUnitId);
        // The text breaks off inside a tag, so it is no valid XML. The unit then becomes empty;
        // neither the earlier "other0unit" nor the shipped unit is used.
        File.WriteAllText(Path.Combine(folder, "Platform.xml"), "<PlatformSettings><RewardedVideo");
        PlatformSettings.Reset();
        var errors = new List<string>();
        void Listen(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        // Log.Written is static and would keep the listener beyond this test, hence the removal in
        // the finally block.
        Log.Written += Listen;
        try { Assert.Equal("", PlatformSettings.AdUnitId); }
        finally { Log.Written -= Listen; }
        Assert.Contains(errors, e => e.Contains("Platform.xml"));
    }
}

/// <summary>Screen recording into PNG pictures, the share and its treasure card.</summary>
public class RecordingTests : PlatformTest
{
    private readonly FakeCapture _capture = new();
    /// <summary>
    /// Pictures are written during the call, so a test can read the folder straight after stopping
    /// without waiting for a background task.
    /// </summary>
    private readonly FrameRecorder _recorder = new(writeInBackground: false);

    public RecordingTests()
    {
        Sdk.Recorder = _recorder;
    }

    private string Recordings => Path.Combine(UserFolder, "Recordings");

    // Real time passes on the default clock and on the wall clock alike.
    private void RunClock(int ms)
    {
        // Time moves in steps of at most 500 ms with a fixed update after each, so time limits are
        // noticed along the way. The last step takes the rest: 1200 ms runs as 500, 500 and 200.
        for (int t = 0; t < ms; t += 500)
        {
            Clock.Advance(Math.Min(500, ms - t));
            Now.Advance(TimeSpan.FromMilliseconds(Math.Min(500, ms - t)));
            TickManage.FixedUpdate();
        }
    }

    [Fact]
    public void Without_a_window_to_capture_recording_fails_with_a_dialog()
    {
        // No CanvasCapture is set on the host here. The attempt must leave the state at 0 and must
        // not create an empty recordings folder.
        Sdk.SetRecord();
        Assert.Equal(("提示", "录屏失败"), (DialogTitle, DialogText));
        Assert.Equal(0, Sdk.IsAtRecord);
        Assert.False(Directory.Exists(Recordings));
    }

    [Fact]
    public void A_recording_captures_the_canvas_a_few_times_a_second_into_numbered_pictures()
    {
        Host.CanvasCapture = _capture;
        Sdk.SetRecord();
        Assert.Equal(1, Sdk.IsAtRecord);
        Assert.Contains("share label 1", Spine.Calls);
        RunClock(5000);
        Sdk.SetRecord();
        Assert.Equal(2, Sdk.IsAtRecord);
        Assert.Equal("share label 2", Spine.Calls.Last());
        Settle();

        var folder = Assert.Single(Directory.GetDirectories(Recordings));
        Assert.Equal(folder, _recorder.LastVideoPath);
        var frames = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToList();
        // Five seconds at about four pictures a second give 20; one more or less is allowed for
        // where the first and last steps fall.
        Assert.InRange(frames.Count, 19, 21);
        Assert.Equal("frame_00001.png", frames[0]);
        // Numbers start at 1 and are padded to five digits, so sorting by name is sorting by time,
        // and the last number equals the count when none is missing.
        Assert.Equal($"frame_{frames.Count:D5}.png", frames[^1]);

        var (w, h, rgba) = ReadPng(Path.Combine(folder, "frame_00002.png"));
        Assert.Equal((8, 6), (w, h));
        // FakeCapture's picture depends on how many it has taken before. Starting at 1 therefore
        // reproduces the second picture, the one stored in frame_00002.
        var expected = new FakeCapture { Captures = 1 }.CaptureCanvas()!.Rgba;
        Assert.Equal(expected, rgba);

        int taken = _capture.Captures;
        RunClock(2000);
        Assert.Equal(taken, _capture.Captures); // stopped: no more pictures
    }

    [Fact]
    public void Stopping_within_three_seconds_offers_no_share_and_starts_over()
    {
        Host.CanvasCapture = _capture;
        Sdk.SetRecord();
        // Two seconds are below the three-second minimum, so the second press goes back to 0 and
        // not to 2, and the following press starts a new recording instead of offering a share.
        RunClock(2000);
        Sdk.SetRecord();
        Assert.Equal(0, Sdk.IsAtRecord);
        Assert.Equal("录屏时间小于3秒，无法分享", DialogText);
        Assert.Equal("share label 0", Spine.Calls.Last());
        Press("确定");

        Sdk.SetRecord();
        Assert.Equal(1, Sdk.IsAtRecord);
        Assert.Equal(2, Directory.GetDirectories(Recordings).Length);
    }

    [Fact]
    public void A_recording_that_reaches_five_minutes_stops_by_itself_and_offers_the_share()
    {
        Host.CanvasCapture = _capture;
        Sdk.SetRecord();
        // 299.5 seconds are just under the limit of 300 and the recording still runs. One more
        // second crosses it, and the state becomes 2 without another SetRecord.
        RunClock(299_500);
        Assert.Equal(1, Sdk.IsAtRecord);
        RunClock(1000);
        Settle();
        Assert.Equal(2, Sdk.IsAtRecord);
        var count = Directory.GetFiles(_recorder.LastVideoPath!).Length;
        // 300 seconds at four pictures a second are 1200; the range leaves room for a few pictures
        // at the edges.
        Assert.InRange(count, 1195, 1201);
    }

    [Fact]
    public void Every_shared_recording_grants_a_treasure_card_and_a_declined_share_keeps_the_offer()
    {
        Host.CanvasCapture = _capture;
        for (int round = 1; round <= 2; round++)
        {
            Sdk.SetRecord();
            RunClock(4000);
            Sdk.SetRecord();
            // The first press starts, the second stops and this third one asks. Declining leaves
            // the state at 2, so the next press asks again about the same recording.
            Sdk.SetRecord();
            Assert.Equal("是否分享我的精彩的操作", DialogText);
            Assert.Equal(new[] { "确定", "取消" }, DialogButtons);
            Press("取消");
            Assert.Equal(2, Sdk.IsAtRecord);

            Sdk.SetRecord();
            Press("确定");
            // The desktop keeps the video in its folder and names it.
            Assert.Equal(("系统提示", "分享成功! 获得秘宝卷一个\n录像保存在：" + _recorder.LastVideoPath), (DialogTitle, DialogText));
            Press("确定");
            Assert.Equal("collection", Spine.Calls.Last());
            Assert.Equal(0, Sdk.IsAtRecord);
            // Both counts equal the round number, so the second share is rewarded like the first.
            // This path has no limit per application version, unlike the host's share result.
            Assert.Equal(round, Install.Record.TreasurecardNum);
            Assert.Equal(round, Player.GetCollectNum("421"));
        }
    }

    [Fact]
    public void A_capture_that_fails_mid_recording_is_reported_and_the_recording_can_still_be_stopped_and_shared()
    {
        ExpectLogError("canvas capture failed: device lost");
        var capture = new FailingCapture();
        Host.CanvasCapture = capture;
        Sdk.SetRecord();
        RunClock(1000);
        capture.Broken = true;
        // The capture fails repeatedly during this second, yet the dialog appears once and the
        // recording goes on. Pictures exist for the first second alone, which is why 4 or 5 files
        // are expected at the end.
        RunClock(1000);
        Assert.Equal(("提示", "录屏失败"), (DialogTitle, DialogText));
        Assert.Equal(1, Sdk.IsAtRecord);
        CloseDialogs();
        RunClock(3000);
        Assert.False(DialogShown); // reported once
        // Five seconds have passed since the start, so stopping offers the share although the
        // pictures cover just one second: the minimum counts time, not pictures.
        Sdk.SetRecord();
        Assert.Equal(2, Sdk.IsAtRecord);
        Assert.InRange(Directory.GetFiles(_recorder.LastVideoPath!).Length, 4, 5);
    }

    [Fact]
    public async Task Pictures_are_written_off_the_main_thread_in_order()
    {
        var recorder = new FrameRecorder();
        Sdk.Recorder = recorder;
        Host.CanvasCapture = _capture;
        Sdk.SetRecord();
        RunClock(4000);
        Sdk.SetRecord();
        // The default recorder writes on another thread, so the files may be read only after
        // WhenWritten completes. The timeout turns a stuck writer into a failure instead of a
        // hanging test.
        await recorder.WhenWritten.WaitAsync(TimeSpan.FromSeconds(30));
        var files = Directory.GetFiles(recorder.LastVideoPath!).Order().ToList();
        Assert.Equal(recorder.Frames, files.Count);
        // The last file must hold the last capture. With 16 files that is the picture taken after
        // 15 others; a lost or swapped picture would not match.
        Assert.Equal(new FakeCapture { Captures = files.Count - 1 }.CaptureCanvas()!.Rgba, ReadPng(files[^1]).Rgba);
    }

    private sealed class FailingCapture : ICanvasCapture
    {
        private readonly FakeCapture _inner = new();
        public bool Broken;
        /// <summary>
        /// The exception's message is what the log line ends with, so "device lost" here and in the
        /// expected error must stay the same.
        /// </summary>
        public CanvasPixels? CaptureCanvas() => Broken ? throw new InvalidOperationException("device lost") : _inner.CaptureCanvas();
    }

    /// <summary>
    /// Makes one complete recording and shares it. It needs at least 3000 ms: after a shorter run
    /// the third press would start a new recording and there would be no offer to confirm.
    /// </summary>
    private void RecordFor(int ms)
    {
        Sdk.SetRecord();
        RunClock(ms);
        Sdk.SetRecord();
        Sdk.SetRecord(); // the share's offer
        Press("确定");
        CloseDialogs();
    }

    // recordings kept, recordings made: the newest ones stay, the one just made among them
    [Theory]
    [InlineData(5, 7)]
    [InlineData(3, 3)]
    [InlineData(1, 3)]
    public void Starting_a_recording_keeps_only_the_newest_ones_within_the_number_kept(int kept, int made)
    {
        var recorder = new FrameRecorder(writeInBackground: false, kept: () => kept);
        Sdk.Recorder = recorder;
        Host.CanvasCapture = _capture;
        var folders = new List<string>();
        for (int i = 0; i < made; i++)
        {
            RecordFor(4000);
            folders.Add(recorder.LastVideoPath!);
            // A minute on the wall clock separates the recordings, so which ones are newest is
            // never a tie.
            Now.Advance(TimeSpan.FromMinutes(1));
        }
        // With 5 kept and 7 made, the first two folders must be gone; with 3 and 3 all stay. Both
        // sides are sorted because the directory listing promises no order.
        Assert.Equal(folders.TakeLast(Math.Min(kept, made)).Order(), Directory.GetDirectories(Recordings).Order());
    }

    [Fact]
    public void Old_recordings_that_hold_other_files_and_other_folders_are_never_deleted()
    {
        var recorder = new FrameRecorder(writeInBackground: false, kept: () => 1);
        Sdk.Recorder = recorder;
        Host.CanvasCapture = _capture;
        RecordFor(4000);
        var first = recorder.LastVideoPath!;
        // One recording is kept, so the first would be due for deletion when the second starts.
        // The foreign file in it must save the whole folder.
        File.WriteAllText(Path.Combine(first, "notes.txt"), "mine");
        var other = Directory.CreateDirectory(Path.Combine(Recordings, "holiday")).FullName;
        Now.Advance(TimeSpan.FromMinutes(1));
        RecordFor(4000);
        Assert.True(Directory.Exists(first));
        Assert.True(Directory.Exists(other));
        Assert.True(Directory.Exists(recorder.LastVideoPath));
    }

    /// <summary>
    /// A missing element quietly means the default of 5. Zero and text that is no number also give
    /// 5, but are logged, so a wrong setting can be told from an absent one.
    /// </summary>
    [Theory]
    [InlineData("<Recording kept=\"2\"/>", 2, false)]
    [InlineData("", 5, false)]
    [InlineData("<Recording kept=\"0\"/>", 5, true)]
    [InlineData("<Recording kept=\"many\"/>", 5, true)]
    public void The_recordings_kept_are_a_setting_of_the_installation(string element, int kept, bool logged)
    {
        if (logged) ExpectLogError("platform settings: recordings kept");
        var folder = Path.Combine(TempDir, "install");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Platform.xml"), $"<PlatformSettings>{element}</PlatformSettings>");
        DataFolders.ReadOnlyRoot = folder;
        PlatformSettings.Reset();
        using var errors = new Tests.Data.LogCapture((level, _) => level == LogLevel.Error);
        Assert.Equal(kept, PlatformSettings.RecordingsKept);
        Assert.Equal(logged, errors.Lines.Count > 0);
    }

    [Fact]
    public void A_failed_share_changes_nothing()
    {
        Host.CanvasCapture = _capture;
        Sdk.SetRecord();
        RunClock(4000);
        Sdk.SetRecord();
        // Removing the folder makes the share fail after the player has agreed. The recording
        // stays on offer and neither a success dialog nor a card follows.
        Directory.Delete(_recorder.LastVideoPath!, true);
        Sdk.SetRecord();
        Press("确定");
        Assert.False(DialogShown);
        Assert.Equal(2, Sdk.IsAtRecord);
        Assert.Equal(0, Install.Record.TreasurecardNum);
    }

    [Fact]
    public void Host_share_results_reward_once_per_application_version_and_only_after_a_video_share()
    {
        Sdk.ReceiveFromHost("ShareResult", "{}");
        Settle();
        Assert.False(DialogShown); // no share of a video yet

        // A share result counts only while this type is set; the same message before it was
        // ignored.
        Sdk.sdkshareType = shareType.shareNews;
        Sdk.ReceiveFromHost("ShareResult", "{}");
        Settle();
        Assert.Equal("分享成功! 获得秘宝卷一个", DialogText);
        CloseDialogs();
        Sdk.ReceiveFromHost("ShareResult", "{}");
        Settle();
        // The second result still thanks the player but without the card, because shareNewsvision
        // already holds the current version. The counter therefore stays at 1.
        Assert.Equal("分享成功! ", DialogText);
        Assert.Equal(1, Install.Record.TreasurecardNum);
        Assert.Equal(1f, Player.GetCollectNum("421"));
        Assert.Equal(Unit.AppVersion, Install.Record.shareNewsvision);
    }

    [Fact]
    public void A_share_reward_without_a_running_game_raises_only_the_install_counter()
    {
        // With no player linked there is no collection to add to, so the reward must skip it and
        // still raise the stored counter.
        GameLinks.Player = null;
        Sdk.sdkshareType = shareType.shareNews;
        Sdk.ShareSuccess();
        Assert.Equal(1, Install.Record.TreasurecardNum);
        Assert.Empty(Player.Collect);
    }

    /// <summary>
    /// A small reader for the form of PNG that the recorder writes: 8-bit RGBA, not interlaced,
    /// with the Sub filter on each row. It asserts these instead of supporting others, so a change
    /// of the writer's format has to be made here too.
    /// </summary>
    private static (int W, int H, byte[] Rgba) ReadPng(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, bytes[..8]);
        int at = 8, w = 0, h = 0;
        using var idat = new MemoryStream();
        while (at < bytes.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var body = bytes.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, body[8..13].ToArray());
            }
            // The compressed stream may be split over several IDAT chunks; they are joined before
            // unpacking because the pieces cannot be unpacked alone.
            if (type == "IDAT") idat.Write(body);
            // Besides its body a chunk has 4 bytes of length, 4 of type and 4 of checksum, which
            // makes 12. The checksum is skipped, not verified.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        int stride = w * 4;
        var rgba = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            // Each unpacked row is one filter byte followed by the pixels. For a width of 8 the
            // stride is 32, so row 2 starts at byte 66.
            Assert.Equal(1, data[y * (stride + 1)]);
            for (int i = 0; i < stride; i++)
            {
                byte left = i >= 4 ? rgba[y * stride + i - 4] : (byte)0;
                // Sub stores the difference from the same channel of the pixel to the left, 4
                // bytes back, or from 0 at the row's start. The sum wraps at 256: 10 stored with
                // 250 on the left gives 4.
                rgba[y * stride + i] = (byte)(data[y * (stride + 1) + 1 + i] + left);
            }
        }
        return (w, h, rgba);
    }
}
