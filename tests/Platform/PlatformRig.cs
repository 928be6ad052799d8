using Engine;
using Game;
using Tests.Hospital;

namespace Tests.Platform;

/// <summary>A real-world clock that stands still until the test moves it, in a time zone of the test's choosing.</summary>
public sealed class FakeTime : TimeProvider
{
    private readonly TimeZoneInfo _zone;

    public FakeTime(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        UtcNow = now.ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTimeOffset UtcNow { get; set; }

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => _zone;

    public void Advance(TimeSpan span) => UtcNow += span;
}

/// <summary>A rewarded video that the test ends: watched, closed early or failed, once or (wrongly) twice.</summary>
public sealed class FakeVideo : IRewardedVideo
{
    public readonly List<string> Units = new();
    private Action<bool>? _close;
    private Action<int, string>? _error;

    public bool Playing => _close != null;

    public void Show(string adUnitId, Action<bool> onClose, Action<int, string> onError)
    {
        Units.Add(adUnitId);
        _close = onClose;
        _error = onError;
    }

    public void Watch(bool toTheEnd = true, bool twice = false)
    {
        var close = _close ?? throw new InvalidOperationException("no video is playing");
        _close = null;
        close(toTheEnd);
        if (twice) close(toTheEnd);
    }

    public void Fail()
    {
        var error = _error ?? throw new InvalidOperationException("no video is playing");
        _close = null;
        error(1001, "no fill");
    }
}

/// <summary>A canvas capture of a small picture that changes with every capture.</summary>
public sealed class FakeCapture : ICanvasCapture
{
    public int Captures;

    public CanvasPixels? CaptureCanvas()
    {
        Captures++;
        var rgba = new byte[8 * 6 * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = (byte)(Captures * 40);
            rgba[i + 1] = (byte)i;
            rgba[i + 2] = 200;
            rgba[i + 3] = 255;
        }
        return new CanvasPixels(8, 6, rgba);
    }
}

/// <summary>
/// The platform side of a game: a player with hospital, robots, cooldowns and adverts, the bridge
/// with a video the test ends, and a real-world clock that stands still.
/// </summary>
public abstract class PlatformTest : ModelTest
{
    protected readonly FakeTime Now = new(new DateTimeOffset(2026, 7, 1, 9, 0, 0, TimeSpan.Zero));
    protected readonly FakeVideo Video = new();
    protected readonly AdvertRewards Ads;
    protected readonly AndroidSDK Sdk;

    protected PlatformTest()
    {
        Keep(RealTime.Use(Now));
        Player.hospital = new HospitalManage(Player);
        Player.robotManage = new RobotManager(Player);
        Player.awradManage = new AwardManage(Player);
        Ads = new AdvertRewards(Player);
        GameLinks.Adverts = Ads;
        Sdk = AndroidSDK.GetSinagle();
        Sdk.Video = Video;
    }

    /// <summary>Moves the game to a game-day index.</summary>
    protected void GameDay(int day) => Player.time = Unit.StartTime.AddDays(day);

    protected void Request(AdAwardType kind)
    {
        Ads.nowAwardID = kind;
        Ads.ShowAdAward();
    }

    /// <summary>The video plays; the test watches it to the end and the result arrives at the next fixed step.</summary>
    protected void WatchVideo()
    {
        Video.Watch();
        Settle();
    }
}
