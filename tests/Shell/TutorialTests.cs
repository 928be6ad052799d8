using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// The tutorial of a new game on the real screens, pressed through by node path: the first company row, the
/// company screen's batch purchase button, the first row's "+100" and the buy button. At every step presses
/// beside the target (the pause button, the navigation bar, the other buttons) reach nothing.
/// </summary>
public class TutorialTests : SpineTest
{
    private const string CompanyRow = "GameCenter/CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button"; // after the hidden row template
    private const string BatchBuy = "GameCenter/IndustryInfo/MakeAndSell/Viewport/Content/Buy/head/batchBuy";
    private const string PopupPath = "GameCenter/IndustryInfo/BuyRawPanel";
    // The rows' template is the first "BuyRawItem" (hidden); the first row shown is the next one.
    private const string Plus100 = PopupPath + "/Scroll View/Viewport/Content/BuyRawItem[1]/root[0]/add1";
    private const string Buy = PopupPath + "/btnbuy";

    private const string PauseButton = "GameCenter/HomeFrame/Head/Stop";
    private const string HospitalTab = "GameCenter/HomeFrame/Buttons/btnHospital";
    private const string HireButton = "GameCenter/IndustryInfo/Com/Staffs/btnhire";
    private const string HirePopup = "GameCenter/IndustryInfo/ManageStaffPanel";
    private const string Cancel = PopupPath + "/btnCancel";

    private readonly Guide _guide;

    public TutorialTests()
    {
        Host.Layouts.Instantiate("Scene/" + SceneName.Home, null);
        _guide = ObjectManage.GM.GetObject<Guide>()!;
    }

    private bool Shown => _guide.Node.ActiveSelf;

    private bool Visible(string path) => Host.Find(path) is { } n && n.ActiveInHierarchy;

    /// <summary>The spotlight is on the node at <paramref name="path"/>, the game held by it, at tutorial step <paramref name="step"/>.</summary>
    private void AssertSpotlightOn(string path, int step, PlayerInfo p)
    {
        Assert.True(Shown);
        Assert.Same(Ui.Find(path), _guide.currentTrage);
        Assert.Equal(step, p.unLockManage.GetGuideStep());
        Assert.True(Center.IsPausedBy(PauseReason.Tutorial));
        Assert.False(Center.gameTick!.IsRunning);
    }

    /// <summary>A press at a node under the spotlight, which takes every press first.</summary>
    private void Covered(string path) => Ui.ClickCovered(Ui.Find(path), _guide.Node);

    /// <summary>Presses beside the target: each is swallowed (nothing opens, the pause button does not pause).</summary>
    private void Miss(params string[] paths)
    {
        foreach (var path in paths)
        {
            int misses = _guide.clickNum;
            Covered(path);
            Assert.Equal(misses + 1, _guide.clickNum);
            Assert.True(Shown);
        }
        Assert.Equal(1, Time.TimeScale);
        Assert.False(Center.IsPausedBy(PauseReason.Button));
        Assert.False(DialogShown);
        Assert.False(Center.hospital?.IsActive() ?? false);
        Assert.False(Visible(HirePopup));
    }

    [Fact]
    public void The_tutorial_leads_from_the_first_company_to_a_batch_purchase_and_swallows_every_press_beside_it()
    {
        var p = StartNewGame();
        var company = p.myPLine.productLine[0];
        AssertSpotlightOn(CompanyRow, 1, p);
        Miss(PauseButton, HospitalTab, CompanyRow.Replace("/Button", "/researchBtn"));
        Assert.False(Center.industryInfo!.IsActive());

        Covered(CompanyRow); // the spotlight takes the press and hands it on
        Assert.True(Center.industryInfo.IsActive());
        Assert.False(Shown);
        Assert.True(DialogShown); // the company screen's first-use help
        Press("确定");
        Ui.Until(() => Shown, "the spotlight's next step");

        AssertSpotlightOn(BatchBuy, 2, p);
        Miss(PauseButton, HireButton);
        Assert.False(Visible(PopupPath));
        Covered(BatchBuy);
        Assert.True(Visible(PopupPath));
        Settle(); // the popup's opening

        AssertSpotlightOn(Plus100, 3, p);
        Miss(Buy, Cancel); // beside the "+100": nothing is bought, the popup stays
        Assert.Equal(0f, p.packet.getNum(RowItem()));
        Assert.True(Visible(PopupPath));

        Covered(Plus100);
        AssertSpotlightOn(Buy, 4, p); // moved at the press; its click, beside the buy button, counts as a miss
        Assert.Equal(1, _guide.clickNum);
        var bought = RowItem();
        double money = company.GetAllMoney();
        Miss(Cancel, Plus100);
        Assert.True(Visible(PopupPath));

        Covered(Buy);
        Assert.False(Shown);
        Settle(); // the popup's closing
        Assert.False(Visible(PopupPath));
        Assert.Equal(100f, p.packet.getNum(bought));
        Assert.True(company.GetAllMoney() < money);
        Assert.False(Center.GamePause);
        Assert.True(Center.gameTick!.IsRunning);

        // The tutorial is over: reopening the purchase shows no spotlight.
        Ui.Click(BatchBuy);
        Settle();
        Assert.True(Visible(PopupPath));
        Assert.False(Shown);
        Assert.Equal(4, p.unLockManage.GetGuideStep());
    }

    [Fact]
    public void A_player_who_presses_beside_the_first_target_ten_times_plays_on()
    {
        var p = StartNewGame();
        AssertSpotlightOn(CompanyRow, 1, p);
        for (int i = 0; i < Guide.MaxMisses / 2; i++)
        {
            Covered(HospitalTab);
            Ui.ClickAt(new System.Numerics.Vector2(360, 20));
        }
        Assert.False(Shown);
        Assert.False(Center.GamePause);
        RunClock(1100);
        Assert.True(Center.nowTick > 0 || Center.frameTick > 0);
    }

    /// <summary>The item of the first row of the batch purchase popup.</summary>
    private string RowItem() => Ui.Find(PopupPath + "/Scroll View/Viewport/Content/BuyRawItem[1]").GetComponent<BuyRawItem>()!.id!;
}
