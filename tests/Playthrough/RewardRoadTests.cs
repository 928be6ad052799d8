using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>The reward centre of a new game, played through its buttons and the stand-in advert.</summary>
public class RewardRoadTests : PlaythroughTest
{
    private const string AngelFund = "BarPanel/Scroll View/Viewport/Content/BarItem[1]/Button";
    private const string Advert = "AdvertCanvas/RewardedVideoPanel/Card/";

    private bool Loading => Host.Find("GameCenter/Loading")?.ActiveSelf == true;

    [Fact]
    public void An_advert_closed_early_takes_the_loading_overlay_with_it_and_the_game_runs_on()
    {
        StartPlaying();
        Tap(P("HomeFrame/Buttons/btnBar"));
        double money = Player.flowMoney;
        Tap(P(AngelFund));
        Assert.True(Spine.IsPausedBy(PauseReason.Advert));
        Assert.True(Loading); // behind the video while it loads

        Tap(Advert + "Close");
        Assert.False(Loading);
        Assert.False(Spine.Pause);
        Assert.Equal(money, Player.flowMoney); // nothing granted
        Assert.Contains(Pressable(), b => b.StartsWith(P(AngelFund)));
    }

    [Fact]
    public void An_advert_watched_to_the_end_grants_the_angel_fund_and_leaves_no_overlay()
    {
        StartPlaying();
        Tap(P("HomeFrame/Buttons/btnBar"));
        double money = Player.flowMoney;
        long award = Player.adverts.GetAwardMoney();
        Tap(P(AngelFund));
        Frames(20 * 50); // the countdown, 20 s of frames of 20 ms
        Tap(Advert + "Claim");
        Assert.False(Loading);
        Assert.False(Spine.Pause);
        Assert.Equal(money + award, Player.flowMoney);
    }
}
