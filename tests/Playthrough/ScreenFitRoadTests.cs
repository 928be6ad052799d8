using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// The head-up display, the pause popup, the company screen and its popups with the figures of a late
/// game (money in "万" and "亿", big counts and capacities): every text stays inside its box and every picture on
/// the screen.
/// </summary>
public class ScreenFitRoadTests : PlaythroughTest
{
    private const string Screen = "IndustryInfo/";
    private const string Lines = Screen + "MakeAndSell/Viewport/Content/";

    private void AssertFits(string where)
    {
        var problems = FitProblems();
        Assert.True(problems.Count == 0, where + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void Late_game_figures_fit_the_display_the_company_screen_and_its_popups()
    {
        Launch();
        NewGameFromTitle();
        Frames(3);
        ClickDialogButton("确定");
        PutTutorialAway();
        Tap(P("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button"));
        DismissDialogs();
        PutTutorialAway();

        var company = Player.myPLine.productLine[0];
        company.money = 1234567890.5;
        Player.flowMoney = 98765432109;
        company.companyData.MaxCapacity = 987654321;
        Player.packet.AddItem("1001", 123456789, "1");
        Player.packet.AddItem(company.industry[0].productId!, 87654321, "1");
        company.SetStaffs(895);
        Player.GetMoney(1); // the display counts to the new figures
        company.UseMoney(1);
        Play(5);
        DismissDialogs();
        Assert.EndsWith("亿", ((HomeFrame)Spine.homeFrame!).labFlowMoney!.Text);
        AssertFits("company screen");

        Tap(P(Lines + "Buy/head/batchBuy"));
        DismissDialogs();
        PutTutorialAway();
        Tap(P(Screen + "BuyRawPanel/Scroll View/Viewport/Content/BuyRawItem[1]/root[0]/add10"));
        var rows = Ui.Find(P(Screen + "BuyRawPanel")).GetComponent<BuyRawPanel>()!.ShownRows.ToList();
        rows[1].SetNum(20_000_000); // what a long hold of "+1000" comes to
        Frames(5);
        AssertFits("batch purchase");
        Tap(P(Screen + "BuyRawPanel/btnCancel"));

        Tap(P(Lines + "Staffs/Content/product[0]/productPanel/manageBtn"));
        DismissDialogs();
        AssertFits("line staffing");
        Tap(P(Screen + "ManageIndustryStaffsPanel/Cancel"));

        Tap(P(Screen + "Com/Staffs/btnfire"));
        DismissDialogs();
        Tap(P(Screen + "ManageStaffPanel/Add10"));
        AssertFits("dismissal");
        Tap(P(Screen + "ManageStaffPanel/Cancel"));

        Tap(P(Lines + "Staffs/Content/product[0]/productPanel/closeBtn"));
        ClickDialogButton("确定");
        Frames(10);
        AssertFits("a closing line");

        Tap(P("HomeFrame/Head/Stop"));
        AssertFits("pause");
        Tap(P("StopPanel/BG/Next"));
    }
}
