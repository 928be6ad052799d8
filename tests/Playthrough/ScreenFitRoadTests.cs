/*
 * Fills a running game with late-game figures and walks its screens, failing when a text or
 * picture does not fit. Both tests set the state first, then repeat one cycle: tap something open,
 * dismiss the tips it brings, measure, and tap back out. The measuring looks at active nodes, so a
 * popup has to be open at the moment it is checked, and closed again so that the next tap is not
 * covered.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// The head-up display, the pause popup, the company list and the company screen with their popups, with the figures of a late
/// game (money in "万" and "亿", big counts and capacities): every text stays inside its box and every picture on
/// the screen.
/// </summary>
public class ScreenFitRoadTests : PlaythroughTest
{
    private const string Screen = "IndustryInfo/";
    private const string Lines = Screen + "MakeAndSell/Viewport/Content/";

    /// <summary>
    /// Puts the list of misfits into the failure message, so one run reports them together, under
    /// the name of the screen being checked.
    /// </summary>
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

        // 98765432109 shows as some 987 亿, which the label check below relies on. The figures are
        // set before the five seconds of play, which give the counting display 50 frames to reach
        // them.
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
        // Indexes count from zero, so rows[1] is the second shown row. Setting the number directly
        // spares the test thousands of taps.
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

        // Closing a line asks for confirmation first. The state after the confirmation is what
        // gets measured, so this comes after the checks that need the line open.
        Tap(P(Lines + "Staffs/Content/product[0]/productPanel/closeBtn"));
        ClickDialogButton("确定");
        Frames(10);
        AssertFits("a closing line");

        Tap(P("HomeFrame/Head/Stop"));
        AssertFits("pause");
        Tap(P("StopPanel/BG/Next"));
    }

    [Fact]
    public void All_eight_companies_with_late_figures_fit_the_list_its_popups_and_the_accounts()
    {
        StartPlaying();
        Player.unLockManage.UnLockAll();
        Player.unLockManage.data.GuideStep = 10; // a late game is long past the tutorial
        Player.GetMoney(6e9);
        // The new game already owns one company, so types 2 to 8 bring the list to eight.
        for (int type = 2; type <= 8; type++) Player.myPLine.AddIndustry(new Company(Player, type.ToString()));
        foreach (var c in Player.myPLine.productLine)
        {
            // Each company alternates production and sales lines, production first, until it has
            // no room. The loop ends only when CanAddLine turns false.
            c.money += 2.345e9;
            for (var sales = false; c.CanAddLine(); sales = !sales)
                if (sales) c.AddMarketIndustry(); else c.AddProductLine();
        }
        PlayDays(2);
        Tap(P("HomeFrame/Buttons/btnCompany"));
        DismissDialogs();
        AssertFits("company list");

        const string List = "CommpanyList/";
        // The back paths start at different roots: the money popup stands beside the company list,
        // the creation popup inside it.
        foreach (var (button, back) in new[]
                 {
                     ("btnmoneyIn", "CreateComInOrOutPanel/btnCancel"), ("btnmoneyOut", "CreateComInOrOutPanel/btnCancel"),
                     ("btnCreateCom", List + "CreateComPanel/btnCancel"),
                 })
        {
            Tap(P(List + "btns/" + button));
            DismissDialogs();
            AssertFits(button);
            Tap(P(back));
        }
        // Index 0 of the list items is not used, so row 1 is ComItem[1]. The scroll position falls
        // from 1 at row 1 to 0 at row 8; row 3 gets 1 - 2/7, about 0.71.
        for (int row = 1; row <= 8; row++)
        foreach (var (button, back) in new[]
                 {
                     ("houseBtn", "BuildPanel/GameObject/backBtn"), ("managerBtn", "ManagerPanel/backBtn"),
                     ("purchaseBtn", "BuyRawPanel/btnCancel"),
                 })
        {
            // the list scrolled so that the row is in view
            Ui.Find(P(List + "Scroll View")).GetComponent<ScrollView>()!.VerticalNormalizedPosition = 1f - (row - 1) / 7f;
            Frames(5);
            Tap(P($"{List}Scroll View/Viewport/Content/ComItem[{row}]/{button}"));
            DismissDialogs();
            AssertFits($"row {row} {button}");
            // Without this check a button that opens nothing would pass, as the fit check would
            // only measure the list again.
            Assert.True(Ui.Find(P(List + back)).ActiveInHierarchy, $"row {row} {button} opened no popup");
            Tap(P(List + back));
            DismissDialogs();
        }

        Tap(P(List + "btns/btnmoneyDetailed"));
        const string Blocks = "CompanyDetailsPanel/CompanyInfos/Viewport/Content/CompanyIncomeDetailInfo";
        for (int block = 2; block <= 8; block++)
        {
            // The node is looked up before the tap and kept, because unfolding deactivates it. It
            // is scrolled into view first, since taps go through hit testing.
            var fold = Ui.Find(P($"{Blocks}[{block}]/Putaway"));
            Ui.ScrollIntoView(fold);
            Tap(P($"{Blocks}[{block}]/Putaway"));
            Assert.False(fold.ActiveSelf, $"block {block} did not unfold");
        }
        AssertFits("accounts, every block unfolded");
    }
}
