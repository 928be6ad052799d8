/*
 * Drives the storeroom as a part of the hospital screen in a running game. OpenHospital starts a
 * game, opens its features and shows the screen; the tests then tap nodes found under Screen and
 * read Store, the panel it holds. While the storeroom is open the hospital groups are hidden and
 * the Bottom bar is shown, and going back or leaving must undo both.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Hospital;

/// <summary>The storeroom inside the hospital screen of a running game: it takes the screen's place and gives it back.</summary>
public class HospitalStoreroomTests : SpineTest
{
    private HospitalPanel Screen => (HospitalPanel)Center.hospital!;
    private AuctionPanel Store => Screen._auctionPanel!;
    private Node N(string path) => Screen.Node.Find(path)!;
    private string Text(string path) => N(path).GetComponent<Label>()!.PlainText;
    /// <summary>
    /// itemList can hold rows that are not active, so only the active ones count as listed.
    /// </summary>
    private List<Node> StoreRows => Store.collectItem!.itemList.Where(r => r.IsActive()).Select(r => r.Node).ToList();

    private PlayerInfo OpenHospital()
    {
        var player = StartNewGame();
        ScreenHelpers.OpenEverything(player);
        Center.HideAllPanel();
        Center.ShowPanel(1);
        Settle();
        return player;
    }

    private void Tap(string path) => Tap(N(path));

    [Fact]
    public void The_storeroom_button_lists_the_collection_and_a_heart_pill_used_there_restores_the_health_shown()
    {
        var player = OpenHospital();
        var hospital = player.hospital;
        hospital.data.NowState = HospitalManage.Stable;
        hospital.hosHp = 300;
        player.AddCollect(Unit.hpMed, 1);
        Tap("btns/btnUseItem");
        Assert.True(Store.IsActive());
        Assert.True(Store.isCollect);
        Assert.False(N("infoPanel").ActiveSelf);
        Assert.False(N("btns").ActiveSelf);
        Assert.True(N("Bottom").ActiveSelf);
        Assert.Equal("1件", Store.Node.Find("number")!.GetComponent<Label>()!.PlainText);

        Tap(StoreRows.Single().Find("Button")!);
        // The pill restores hospital_revive but not beyond MaxHp, hence the Math.Min. With the
        // only pill used, no active row may remain.
        var health = Math.Min(300 + hospital.hospital_revive, hospital.MaxHp);
        Assert.Equal(health, hospital.hosHp);
        Assert.StartsWith("使用", DialogText);
        Press("确定");
        Assert.Empty(StoreRows);

        Tap("Bottom/Back");
        Assert.False(Store.IsActive());
        Assert.True(N("infoPanel").ActiveSelf);
        Assert.False(N("Bottom").ActiveSelf);
        // Only the restored health is compared; the daily loss after the bracket is left open.
        Assert.StartsWith(health + "(-", Text("infoPanel/Progress/hpB"));
    }

    [Fact]
    public void Leaving_for_another_screen_closes_an_open_storeroom_and_keeps_the_navigation_bar_away_from_the_company_screen()
    {
        var player = OpenHospital();
        Tap("btns/btnUseItem");
        // Setting up the collection again while it is already open must leave the storeroom in its
        // collection mode.
        Screen.InitCollectauctionPanel();
        Assert.True(Store.isCollect);
        Center.HideAllPanel();
        Assert.False(Store.IsActive());
        Assert.False(N("Bottom").ActiveSelf);

        // A closed storeroom stays as it is when the hospital hides: the navigation bar stays hidden.
        Center.ShowPanel(1);
        Settle();
        CompanyLinks.OpenCompanyScreen(player.myPLine.productLine[0]);
        Assert.False(Center.homeFrame!.Node.Find("Buttons")!.ActiveSelf);
    }
}
