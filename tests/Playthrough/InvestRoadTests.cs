using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>The investment hub and the screens it leads to, played through their buttons.</summary>
public class InvestRoadTests : PlaythroughTest
{
    private const string Hub = "InvestPanel/Buttons/Scroll View/Viewport/Content/";

    [Fact]
    public void The_hubs_robot_technology_button_says_when_it_opens_and_then_leads_to_the_hospitals_popup()
    {
        StartPlaying();
        Player.setting.AwardAttention = false; // no angel-fund reminders leading to the reward centre
        Player.GetMoney(1e6);
        Tap(P("HomeFrame/Buttons/btnInvest"));
        Tap(P(Hub + "Row2/BtnRobotTech"));
        Assert.True(IsDialogShown(out _, out var locked));
        Assert.Contains("开放", locked);
        ClickDialogButton(Dialog.btns[0].Node.Find("Text")!.GetComponent<Label>()!.Text);
        Assert.True(Ui.Find(P("InvestPanel")).ActiveSelf); // the locked button leaves the hub where it was

        PlayDays(6); // robot technology opens
        Tap(P(Hub + "Row2/BtnRobotTech"));
        DismissDialogs(); // the hospital's and the popup's first-use tips
        Assert.False(Ui.Find(P("InvestPanel")).ActiveSelf);
        Assert.True(Ui.Find(P("HospitalPanel")).ActiveSelf);
        Assert.True(Ui.Find(P("HospitalPanel/RobotTechPanel")).ActiveSelf);
        Assert.Contains(Pressable(), b => b.StartsWith(P("HospitalPanel/RobotTechPanel/Scroll View/Viewport/Content/StockItem[1]/Button")));

        Tap(P("HospitalPanel/RobotTechPanel/backBtn"));
        Assert.False(Ui.Find(P("HospitalPanel/RobotTechPanel")).ActiveSelf);
        Assert.Contains(Pressable(), b => b.StartsWith(P("HomeFrame/Buttons/btnInvest"))); // the navigation bar is back
    }

    /// <summary>Each page of the hub a month into a game, reached through its buttons: no text leaves its box.</summary>
    [Theory]
    [InlineData("BtnStock")]
    [InlineData("BtnStock", "InvestPanel/StockPanel/StockList/Scroll View/Viewport/Content/StockItem[1]")]
    [InlineData("BtnHorse")]
    [InlineData("Row1/BtnAuction")]
    [InlineData("Row1/BtnStoreroom")]
    [InlineData("Row2/BtnTrade")]
    public void The_hubs_pages_keep_their_texts_in_their_boxes(string feature, string? then = null)
    {
        StartPlaying();
        Player.setting.AwardAttention = false;
        PlayDays(21);
        Tap(P("HomeFrame/Buttons/btnInvest"));
        Assert.Empty(FitProblems());
        Tap(P(Hub + feature));
        DismissDialogs(); // first-use tips
        if (then != null)
        {
            Tap(P(then));
            DismissDialogs();
        }
        var problems = FitProblems();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
