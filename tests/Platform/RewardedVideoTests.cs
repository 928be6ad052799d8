/*
 * Runs the desktop's real video overlay in place of the fake one and checks its input, countdown,
 * outcome and layout. Request opens the overlay through the adverts and the platform bridge; the
 * test then lets time pass and presses Claim or Close. The result is handed on only after Settle,
 * which is why money, cards and the pause are checked behind it. Whether the five seconds had run
 * out decides if closing counts as watched.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Platform;

/// <summary>The desktop's rewarded video: an overlay with a short countdown that can be watched to the end or closed.</summary>
public class RewardedVideoTests : PlatformTest
{
    private readonly DesktopRewardedVideo _video = new();

    /// <summary>
    /// Runs after the base constructor has installed its fake video, so this assignment is the one
    /// that the adverts use.
    /// </summary>
    public RewardedVideoTests()
    {
        Sdk.Video = _video;
        GameDay(10);
    }

    private RewardedVideoPanel Panel => _video.Panel!;
    private string Countdown => Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Countdown/Text").GetComponent<Label>()!.Text;
    private Node Claim => Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Claim");

    [Fact]
    public void The_video_covers_the_game_counts_down_and_its_reward_is_claimed_at_the_end()
    {
        // A button lying beneath the overlay counts its clicks, which shows whether input passes
        // through to the game.
        var game = Canvas("Game");
        int clicks = 0;
        var under = Box(game, "Button", 0, 0, 300, 300).AddComponent<Button>();
        under.OnClick.AddListener(() => clicks++);

        Request(AdAwardType.money);
        Assert.True(Panel.Playing);
        Assert.True(Panel.Node.ActiveInHierarchy);
        Assert.Equal("AdvertCanvas", Host.DrawOrder().Last().Name);
        Assert.Equal("5 秒后可领取", Countdown);
        Assert.False(Panel.CanClaim);
        Assert.True(Spine.Pause);
        Ui.Click(Claim); // waits for the end of the video
        Assert.True(Panel.Playing);

        Ui.ClickAt(UiDriver.CenterOf(under.Node));
        Assert.Equal(0, clicks); // the game underneath gets no input

        // Two of five seconds leave 3 on the label. The following 3.1 seconds go slightly past the
        // end, so rounding cannot leave the countdown unfinished, and they run with the game's
        // time scale at zero.
        Ui.Advance(2f);
        Assert.Equal("3 秒后可领取", Countdown);
        Host.Time.TimeScale = 0; // the countdown is real time
        Ui.Advance(3.1f);
        Host.Time.TimeScale = 1;
        Assert.True(Panel.Finished);
        Assert.Equal("已完成", Countdown);
        Assert.True(Panel.CanClaim);
        // Reaching the end pays nothing yet; the money comes only once the claim has been pressed
        // and its result delivered.
        Assert.Equal(0, Player.Money);

        Ui.Click(Claim);
        Settle();
        Assert.False(Panel.Node.ActiveSelf);
        Assert.Equal(4500, Player.Money);
        Assert.False(Spine.Pause);
        Assert.False(Sdk.ShowAd);
    }

    [Fact]
    public void Closing_the_video_before_its_end_grants_nothing()
    {
        Request(AdAwardType.revenue);
        Ui.Advance(1f);
        Ui.Click("AdvertCanvas/RewardedVideoPanel/Card/Close");
        Settle();
        Assert.False(Panel.Node.ActiveSelf);
        Assert.Equal(0f, Player.GetCollectNum("422"));
        Assert.False(Spine.Pause);
        // No cooldown was started, so the same award can be requested again at once.
        Assert.True(Player.awradManage!.JudgeIsCD(AdAwardType.revenue));

        Request(AdAwardType.revenue); // the overlay is used again
        Assert.True(Panel.Playing);
        Assert.Equal("5 秒后可领取", Countdown);
        Ui.Advance(5.1f);
        Ui.Click("AdvertCanvas/RewardedVideoPanel/Card/Close"); // closed after the end: watched
        Settle();
        Assert.Equal(1f, Player.GetCollectNum("422"));
    }

    [Fact]
    public void The_overlay_is_laid_out_on_the_portrait_canvas()
    {
        Request(AdAwardType.hp);
        Ui.Frames(1);
        var card = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card").WorldRect;
        var canvas = new Rect(0, 0, 720, 1280);
        Assert.True(card.XMin >= 0 && card.XMax <= 720 && card.YMin >= 0 && card.YMax <= 1280, card.ToString());
        foreach (var part in new[] { "Screen", "Badge", "Countdown", "Close", "Progress", "Hint", "Claim" })
        {
            var r = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/" + part).WorldRect;
            // Half a unit of tolerance keeps rounding in the layout from failing a part that sits
            // exactly on the card's edge.
            Assert.True(r.XMin >= card.XMin - 0.5f && r.XMax <= card.XMax + 0.5f && r.YMin >= card.YMin - 0.5f && r.YMax <= card.YMax + 0.5f,
                part + " " + r + " outside " + card);
        }
        var screen = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Screen").WorldRect;
        var progress = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Progress").WorldRect;
        var hint = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Hint").WorldRect;
        var claim = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Claim").WorldRect;
        // Y grows upwards, so a part lies above the next when its lower edge is higher than the
        // other's upper edge; the four must be stacked without overlapping.
        Assert.True(screen.YMin > progress.YMax && progress.YMin > hint.YMax && hint.YMin > claim.YMax);
        Assert.Equal(canvas.Width, Ui.Find("AdvertCanvas/RewardedVideoPanel/Backdrop").WorldRect.Width, 1);
        var hintLabel = Ui.Find("AdvertCanvas/RewardedVideoPanel/Card/Hint").GetComponent<Label>()!;
        Assert.True(hintLabel.PreferredWidth <= hint.Width, "the hint fits on one line");
    }
}
