using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// A new game's first company run from its screen through the buttons: hiring, a line's workers, a batch purchase,
/// a day of work, a new line and closing one, and money moved in and out through the company picker.
/// </summary>
public class CompanyRoadTests : PlaythroughTest
{
    private const string Screen = "IndustryInfo/";
    private const string Lines = Screen + "MakeAndSell/Viewport/Content/";

    private Company First => Player.myPLine.productLine[0];

    private string Text(string path) => Ui.Find(P(path)).GetComponent<Label>()!.Text;

    /// <summary>The company screen of the first company, its first-use tip read and the tutorial put away.</summary>
    private void OpenFirstCompany()
    {
        StartPlaying();
        Tap(P("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button"));
        DismissDialogs();
        PutTutorialAway();
        Frames(10);
    }

    /// <summary>Drags the company screen's list so its end (the new-line buttons) shows; a negative pull goes back up.</summary>
    private void ScrollLinesToTheEnd(float pull = 3000)
    {
        var from = UiDriver.CenterOf(Ui.Find(P(Screen + "MakeAndSell")));
        Ui.Drag(from, from + new System.Numerics.Vector2(0, pull));
        Frames(60);
    }

    [Fact]
    public void Hiring_staffing_a_line_and_a_batch_purchase_set_a_line_to_work_for_a_day()
    {
        OpenFirstCompany();
        var company = First;
        int workers = company.GetAllStaff();

        Tap(P(Screen + "Com/Staffs/btnhire"));
        DismissDialogs();
        var wages = Text(Screen + "ManageStaffPanel/info/money").Split('\n');
        Assert.Equal(wages[0], wages[1]); // nothing hired yet: the wage bill now and after are one
        Tap(P(Screen + "ManageStaffPanel/Add1"));
        Assert.NotEqual(wages[1], Text(Screen + "ManageStaffPanel/info/money").Split('\n')[1]);
        double money = company.money;
        Tap(P(Screen + "ManageStaffPanel/OK"));
        Assert.Equal(workers + 1, company.GetAllStaff());
        Assert.True(company.money < money); // the agency fee
        Assert.Equal(1, company.staffs.Num); // an idle worker

        // The idle worker goes to the production line.
        var line = company.industry.OfType<ProductLine>().First();
        int onLine = line.StaffNum;
        Tap(P(Lines + "Staffs/Content/product[0]/productPanel/manageBtn"));
        DismissDialogs();
        Tap(P(Screen + "ManageIndustryStaffsPanel/manageStaffPanel/btns/Add1"));
        Tap(P(Screen + "ManageIndustryStaffsPanel/OK"));
        Assert.Equal(onLine + 1, line.StaffNum);
        Assert.Equal(0, company.staffs.Num);

        // Wheat for the bread line (and milk), then a day of work.
        Tap(P(Lines + "Buy/head/batchBuy"));
        DismissDialogs();
        PutTutorialAway(); // its last steps stand on the purchase popup
        Tap(P(Screen + "BuyRawPanel/Scroll View/Viewport/Content/BuyRawItem[1]/root[0]/add10"));
        Tap(P(Screen + "BuyRawPanel/Scroll View/Viewport/Content/BuyRawItem[2]/root[0]/add1"));
        money = company.money;
        Tap(P(Screen + "BuyRawPanel/btnbuy"));
        Assert.Null(ShownDialog());
        Assert.True(company.money < money);
        Assert.False(Ui.Find(P(Screen + "BuyRawPanel")).ActiveSelf);
        float bread = Player.packet.getNum(line.productId!);
        float sold = (float)company.companyData.NowStatisticData.InComeNumSale;
        PlayDays(1);
        Assert.True(company.companyData.OldStatisticData.OutNumPurchase > 0);
        Assert.True(Player.packet.getNum(line.productId!) > bread || company.companyData.OldStatisticData.InComeNumSale > sold,
            "the bread line made nothing and the sales line sold nothing");
        Assert.False(Spine.Pause);
    }

    [Fact]
    public void A_new_sales_line_is_bought_after_its_question_and_a_closed_line_is_gone_after_its_countdown()
    {
        OpenFirstCompany();
        var company = First;
        int lines = company.industry.Count;
        double money = company.money;

        ScrollLinesToTheEnd();
        Tap(P(Lines + "addLine/marketLine"));
        DismissDialogs(1); // the first-use tip of new lines
        Assert.True(IsDialogShown(out _, out var question));
        Assert.StartsWith("是否消耗公司资金", question);
        ClickDialogButton("确定");
        Assert.Equal(lines + 1, company.industry.Count);
        Assert.True(company.money < money);

        ScrollLinesToTheEnd(-3000);
        Tap(P(Lines + "Staffs/Content/product[0]/productPanel/closeBtn"));
        Assert.True(IsDialogShown(out _, out question));
        Assert.Contains("关闭生产线", question);
        ClickDialogButton("确定");
        for (var day = 0; day < 10 && company.industry.Count > lines; day++) PlayDays(1);
        Assert.Equal(lines, company.industry.Count);
    }

    [Fact]
    public void The_company_screens_own_buttons_move_money_into_and_out_of_the_company_shown()
    {
        OpenFirstCompany();
        var company = First;
        double personal = Player.flowMoney, companyMoney = company.money;

        Tap(P(Screen + "Com/btnInto"));
        DismissDialogs(); // the first-use tip of transfers
        var popup = Ui.Find(P("ChangeValuePanel")).GetComponent<ChangeValuePanel>()!;
        Assert.True(popup.IsActive());
        Assert.Equal(("转入", company), (popup.labTitle!.Text, popup.company));
        Tap(P("ChangeValuePanel/Add1"));
        Tap(P("ChangeValuePanel/OK"));
        Assert.Equal(personal - 10000, Player.flowMoney);
        Assert.Equal(companyMoney + 10000, company.money, 0.01);
        Frames(5);
        Assert.StartsWith("流动资产:" + company.money.ToUnitString(), Text(Screen + "Com/info"));

        Tap(P(Screen + "Com/btnOut"));
        DismissDialogs();
        Assert.True(popup.IsActive());
        Assert.Equal(("转出", company), (popup.labTitle!.Text, popup.company));
        Tap(P("ChangeValuePanel/Add1"));
        Tap(P("ChangeValuePanel/OK"));
        Assert.Equal(companyMoney, company.money, 0.01);
        Assert.InRange(Player.flowMoney, personal - 10000 + 1, personal);
        Assert.True(Ui.Find(P(Screen.TrimEnd('/'))).ActiveInHierarchy); // still on the company screen

        // Back leads to the company list, with the navigation bar the company screen stood in for.
        Tap(P(Screen + "Bottom/Back"));
        Assert.False(Ui.Find(P(Screen.TrimEnd('/'))).ActiveInHierarchy);
        Assert.True(Ui.Find(P("CommpanyList")).ActiveInHierarchy);
        Assert.True(((HomeFrame)Spine.homeFrame!).NavigationBar!.ActiveInHierarchy);
    }

    [Fact]
    public void Money_moves_into_a_company_and_back_out_through_the_picker_and_the_amount_popup()
    {
        StartPlaying();
        var company = First;
        double personal = Player.flowMoney, companyMoney = company.money;

        Tap(P("CommpanyList/btns/btnmoneyIn"));
        Tap(P("CreateComInOrOutPanel/btnCreate"));
        Assert.Equal(("提示", "请选择需要转入的公司"), ShownDialog());
        ClickDialogButton("确定");
        Tap(P("CreateComInOrOutPanel/Scroll View/Viewport/Content/item[1]"));
        Tap(P("CreateComInOrOutPanel/btnCreate"));
        Tap(P("ChangeValuePanel/Add1"));
        Tap(P("ChangeValuePanel/OK"));
        Assert.Equal(personal - 10000, Player.flowMoney);
        Assert.Equal(companyMoney + 10000, company.money, 0.01);
        Assert.False(Ui.Find(P("ChangeValuePanel")).ActiveSelf);

        Tap(P("CommpanyList/btns/btnmoneyOut"));
        DismissDialogs();
        Tap(P("CreateComInOrOutPanel/Scroll View/Viewport/Content/item[1]"));
        Tap(P("CreateComInOrOutPanel/btnCreate"));
        DismissDialogs();
        Tap(P("ChangeValuePanel/Add1"));
        Tap(P("ChangeValuePanel/OK"));
        Assert.Equal(companyMoney, company.money, 0.01);
        Assert.InRange(Player.flowMoney, personal - 10000 + 1, personal); // back, less the transfer fee
        Assert.False(Spine.Pause);
    }
}
