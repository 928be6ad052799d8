/*
 * Plays the investment hub inside a started game by tapping its nodes, so that the hub, the
 * navigation bar, the hall, the stock list and the popups work together. The constructor unlocks
 * the features and records the first-use tips as seen before it shows the hub, since a dialog
 * would otherwise come between a tap and its page. Each test goes into a page from the button list
 * and returns with Back, checking which page and which bar are left showing.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>The investment hub inside the running game: the navigation bar, the price ticks, the storeroom shortcut of the stock list.</summary>
public class HubInGameTests : SpineTest
{
    private readonly PlayerInfo _p;
    private readonly InvestPanel _hub;

    public HubInGameTests()
    {
        _ = new AchievesManage();
        _p = StartNewGame();
        _p.unLockManage.UnLockAll();
        // Rows without an id are passed over, as there is nothing to record for them.
        foreach (var row in _p.unLockManage.firstConfig.dataList)
            if (row.GetValueOrDefault("id") is { } tip) _p.unLockManage.data.FirstData.Add(tip);
        _p.unLockManage.data.GuideStep = 100;
        CloseDialogs();
        _hub = (InvestPanel)Center.investPanel!;
        Center.HideAllPanel();
        Center.ShowPanel(4);
        Settle();
    }


    /// <summary>
    /// Names the missing path in the exception, which says more than a null reference when the node
    /// tree changes.
    /// </summary>
    private Node N(string path) => _hub.Node.Find(path) ?? throw new InvalidOperationException("no " + path);

    private Node NavBar => Center.homeFrame!.Node.Find("Buttons")!;

    [Fact]
    public void The_stock_list_takes_the_navigation_bar_s_place_and_moves_with_the_price_ticks()
    {
        Tap(N("Buttons/Scroll View/Viewport/Content/BtnStock"));
        Assert.True(_hub.stockPanel!.IsActive());
        Assert.False(NavBar.ActiveSelf);
        var first = _hub.stockPanel.listItems[0];
        var before = first.Node.Find("get")!.GetComponent<Label>()!.Text;
        // Shifts the price after the old text was read, so that the row has something new to show.
        _p.stock.stocklist[0].stock.SellNum += 1.5f;
        Center.OnDayAccout(null);
        // One day may leave the text as it was, so up to 20 rounds of logic ticks and a day's
        // account follow, stopping at the first change. The limit keeps a list that never updates
        // from hanging the test.
        for (int i = 0; i < 20 && _hub.stockPanel.listItems[0].Node.Find("get")!.GetComponent<Label>()!.Text == before; i++)
        {
            for (int f = 0; f < GameCenter.Frame + 1; f++) Center.OnLogicAction(null);
            Center.OnDayAccout(null);
        }
        // Reads the row object taken before the ticks. A list that swapped its rows for new
        // objects would leave this one with its old text and fail.
        Assert.NotEqual(before, first.Node.Find("get")!.GetComponent<Label>()!.Text);

        Tap(N("Bottom/Back"));
        Assert.False(_hub.stockPanel.IsActive());
        Assert.True(NavBar.ActiveSelf);
        Assert.True(N("Buttons/Scroll View").ActiveSelf);
    }

    [Fact]
    public void A_card_used_from_the_stock_list_s_storeroom_shortcut_leads_back_to_the_stock_list()
    {
        _p.collect.AddItem(Unit.stockcattleCard, 1, null);
        var stock = _p.stock.stocklist[0];
        stock.stock.Type = 0;
        // The price is read before the card is used, as the expected result is 1.3 times this
        // value.
        float price = stock.sellPrice;
        Tap(N("Buttons/Scroll View/Viewport/Content/BtnStock"));
        Tap(N("Bottom/Auctionbtn/usetool"));
        var hall = (AuctionPanel)_hub.auctionScreen!;
        Assert.True(hall.isCollect);
        // Finds the card's row by its displayed name, so the test does not depend on its place in
        // the storeroom.
        var row = hall.StoreroomRows.Single(r => r.Node.Find("panel/name")!.GetComponent<Label>()!.Text == StockCards.Name(Unit.stockcattleCard));
        Tap(row.Node.Find("Button")!);
        var chooser = (chooseStockplanel)Center.popups[ScreenName.chooseStockplanel];
        Assert.True(chooser.isShow);
        // The first entry of the chooser is the same stock whose price was read above.
        Tap(chooser.listItem[0]);
        Tap(chooser.Node.Find("btnCreate")!);
        Press("确定");
        Assert.Equal(price * 1.3f, stock.sellPrice, 3);
        // The card is spent, yet the hall still shows the storeroom, so using it does not throw
        // the player out of the page.
        Assert.Equal(0, _p.GetCollectNum(Unit.stockcattleCard));
        Assert.True(hall.isCollect);

        Tap(N("Bottom/Back"));
        // The storeroom was entered from the stock list, so Back leads there and not to the button
        // list.
        Assert.True(_hub.stockPanel!.IsActive());
    }

    [Fact]
    public void The_storeroom_and_the_auction_buttons_open_the_hall_s_pages_and_back_brings_the_buttons_again()
    {
        // Both buttons open the same hall object. Only isCollect says whether it shows the
        // storeroom or the auction, so each entry has to set it anew.
        var hall = (AuctionPanel)_hub.auctionScreen!;
        Tap(N("Buttons/Scroll View/Viewport/Content/Row1/BtnStoreroom"));
        Assert.True(hall.IsActive() && hall.isCollect);
        Assert.False(N("Buttons/Scroll View").ActiveSelf);
        Tap(N("Bottom/Back"));
        Assert.False(hall.IsActive());
        Assert.True(N("Buttons/Scroll View").ActiveSelf);
        Assert.True(NavBar.ActiveSelf);

        Tap(N("Buttons/Scroll View/Viewport/Content/Row1/BtnAuction"));
        Assert.True(hall.IsActive());
        Assert.False(hall.isCollect);
        Assert.False(N("Buttons/Scroll View").ActiveSelf);
        Tap(N("Bottom/Back"));
        Assert.True(N("Buttons/Scroll View").ActiveSelf);
    }
}
