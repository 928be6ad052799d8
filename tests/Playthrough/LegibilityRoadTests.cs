using Engine;
using Game;
using Tests.Shell;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// The screens and popups of a running game, with the texts the game writes into them, checked as drawn: every text
/// at least 22 canvas pixels and standing out from what is behind it (contrast at least 4.5:1).
/// </summary>
public class LegibilityRoadTests : PlaythroughTest
{
    private List<string> Audit() => LegibilityAudit.Check(Host, PathOf);

    [Theory]
    [InlineData("HomeFrame/Buttons/btnCompany")]
    [InlineData("HomeFrame/Buttons/btnHospital")]
    [InlineData("HomeFrame/Buttons/btnInvest")]
    [InlineData("HomeFrame/Buttons/btnStoreroom")]
    [InlineData("HomeFrame/Buttons/btnBar")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/MakeAndSell/Viewport/Content/Buy/head/batchBuy")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/Com/Staffs/btnhire")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/MakeAndSell/Viewport/Content/Staffs/Content/product[0]/productPanel/manageBtn")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/Bottom/houseBtn")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/Bottom/managerBtn")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/Bottom/businessBtn")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/Bottom/researchBtn")]
    [InlineData("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button|IndustryInfo/Com/btnInto")]
    [InlineData("CommpanyList/btns/btnmoneyIn")]
    [InlineData("CommpanyList/btns/btnCreateCom")]
    [InlineData("CommpanyList/btns/btnmoneyDetailed")]
    [InlineData("CommpanyList/helpBtn")]
    [InlineData("HomeFrame/Head/Stop")]
    [InlineData("HomeFrame/RollLabel")]
    [InlineData("HomeFrame/Buttons/btnHospital|HospitalPanel/techMedicineBtn")]
    [InlineData("HomeFrame/Buttons/btnHospital|HospitalPanel/techRobatBtn")]
    [InlineData("HomeFrame/Buttons/btnHospital|HospitalPanel/btns/btnUseItem")]
    [InlineData("HomeFrame/Buttons/btnStoreroom|CollectionPanel/Buttons/Scroll View/Viewport/Content/BtnAchievement")]
    [InlineData("HomeFrame/Buttons/btnStoreroom|CollectionPanel/Buttons/Scroll View/Viewport/Content/BtnAuction/btns/btnproduction")]
    [InlineData("HomeFrame/Buttons/btnStoreroom|CollectionPanel/Buttons/Scroll View/Viewport/Content/BtnAuction/btns/btnCode")]
    [InlineData("HomeFrame/Buttons/btnInvest|InvestPanel/Buttons/Scroll View/Viewport/Content/BtnStock")]
    [InlineData("HomeFrame/Buttons/btnInvest|InvestPanel/Buttons/Scroll View/Viewport/Content/BtnStock|InvestPanel/StockPanel/StockList/Scroll View/Viewport/Content/StockItem[1]")]
    [InlineData("HomeFrame/Buttons/btnInvest|InvestPanel/Buttons/Scroll View/Viewport/Content/BtnHorse")]
    [InlineData("HomeFrame/Buttons/btnInvest|InvestPanel/Buttons/Scroll View/Viewport/Content/Row1/BtnAuction")]
    [InlineData("HomeFrame/Buttons/btnInvest|InvestPanel/Buttons/Scroll View/Viewport/Content/Row2/BtnTrade")]
    [InlineData("HomeFrame/Buttons/btnBar|BarPanel/Scroll View/Viewport/Content/BarItem[1]/Button")]
    public void Every_screen_and_popup_of_a_week_old_game_is_legible(string clicks)
    {
        StartPlaying();
        Player.unLockManage.UnLockAll();
        PlayDays(7); // news in the ticker, prices that moved, a few messages
        // the new day's date rolls in over the old one: a pause in the middle would hold the old one half faded
        var date = Ui.Find(P("HomeFrame/Head/Broad/Time"));
        Ui.Until(() => !date.Children.Any(c => c.Name.EndsWith("Old")), "the date to finish rolling to the new day");
        Tap(P("HomeFrame/Buttons/btnCompany"));
        foreach (var path in clicks.Split('|'))
        {
            ClearTheWay(); // a first-use tip or the spotlight would take the tap
            Tap(P(path));
        }
        PutTutorialAway();
        Play(3); // the ticker rolls and the day's progress moves on
        var problems = Audit();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_tickers_news_reads_over_the_days_progress_all_day_long()
    {
        StartPlaying();
        PlayDays(1);
        for (var i = 0; i < 8; i++)
        {
            Play(5); // 5 of the day's 40 seconds
            Assert.DoesNotContain(Audit(), p => p.Contains("RollLabel"));
        }
    }
}
