/*
 * Checks stock cards at two levels. The first tests call UseCard on a stock directly, with
 * scripted draws where the outcome depends on them, and look at price, trend and counters. The
 * later ones go through Player.UseCollect, which opens the chooser, where a stock is tapped, the
 * choice confirmed and a dialog answered before a card is spent. Trend puts the first stock into a
 * known state beforehand, and _keeper holds the super card counters that UseCard changes.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>The four stock cards on a stock, and their use from the collection through the stock chooser.</summary>
public class StockCardTests : InvestScreensTest
{
    private readonly chooseStockplanel _chooser;
    private readonly AchievesManage _keeper;

    public StockCardTests()
    {
        // UseCard is never handed this object, yet the counter test sees its fields change, so it
        // must exist before a card is used. The counters start from a known 0.
        _keeper = new AchievesManage { niuCardNum = 0, xiongCardNum = 0 };
        _chooser = Popup<chooseStockplanel>();
    }

    private StockInfo First => Player.stock.stocklist[0];

    /// <summary>
    /// Sets a fixed start so that the expected prices can be written down: type 0 is rising, 1
    /// falling, and a kept trend is recognised by UpOrDownNum still being 3.
    /// </summary>
    private static void Trend(StockInfo s, int type, float price = 10)
    {
        s.stock.Type = type;
        s.stock.SametypeNum = 0;
        s.stock.UpOrDownNum = 3;
        s.stock.SellNum = price;
    }

    /// <summary>
    /// From a price of 10, cards 406 and 407 lead to 13 and 7, and the super cards 412 and 413 to
    /// 16 and 4. The rolls sit on the edges of the chance: 44 redraws and 45 does not for an
    /// ordinary card, 54 and 55 for a super card.
    /// </summary>
    [Theory]
    [InlineData("406", 0, 0, 13f, false)]   // a bull card on a rising stock never redraws
    [InlineData("406", 1, 44, 13f, true)]
    [InlineData("406", 2, 45, 13f, false)]
    [InlineData("407", 1, 0, 7f, false)]
    [InlineData("407", 0, 44, 7f, true)]
    [InlineData("412", 1, 54, 16f, true)]
    [InlineData("412", 2, 55, 16f, false)]
    [InlineData("413", 0, 54, 4f, true)]
    [InlineData("413", 1, 10, 4f, false)]
    [InlineData("1001", 1, 0, 10f, false)]  // not a card: no move, no redraw, the roll is still made
    public void A_card_moves_the_price_once_and_may_turn_a_trend_against_it(string id, int trend, int roll, float price, bool redraws)
    {
        var s = First;
        Trend(s, trend);
        // The first value is the roll, the other three serve the redraw. A redraw therefore asks
        // four times in all, and a kept trend once.
        var draws = new ScriptedRandom(roll, 0, 100, 500);
        using (RandomTool.UseGenerator(draws))
            s.UseCard(id, 1);
        Assert.Equal(price, s.sellPrice, 4);
        Assert.Equal(s.sellPrice, s.stock.growPrice);
        Assert.Equal(redraws ? 4 : 1, draws.Asked.Count);
        if (redraws) Assert.Equal(0, s.stock.Type); // the fresh draw of 0 picks the first row: up
        else Assert.Equal(3, s.stock.UpOrDownNum);
    }

    [Fact]
    public void A_bear_card_at_the_floor_leaves_the_price_at_the_floor()
    {
        var s = First;
        Trend(s, 0, 0.1f);
        // A roll of 0 against a rising stock causes a redraw, so all four values are needed; the
        // script throws when it runs out.
        using (RandomTool.UseGenerator(new ScriptedRandom(0, 0, 100, 500)))
            s.UseCard("413", 1);
        Assert.Equal(0.1f, s.sellPrice);
    }

    /// <summary>
    /// Card 412 lowers niuCardNum, 5 - 3 = 2, and 413 lowers xiongCardNum, 3 - 2 = 1; the ordinary
    /// 406 touches neither. The draws are left unscripted because only the counters are checked.
    /// </summary>
    [Theory]
    [InlineData("412", 3, 2, 3)]
    [InlineData("413", 2, 5, 1)]
    [InlineData("406", 2, 5, 3)]
    public void The_super_cards_lower_their_kept_counters_by_the_count(string id, int num, int niu, int xiong)
    {
        _keeper.niuCardNum = 5;
        _keeper.xiongCardNum = 3;
        Trend(First, 0);
        First.UseCard(id, num);
        Assert.Equal((niu, xiong), (_keeper.niuCardNum, _keeper.xiongCardNum));
    }

    private void Hold(string id, int n) => Player.collect.AddItem(id, n, null);

    [Fact]
    public void Using_a_card_from_the_collection_opens_the_chooser_and_takes_the_cards_only_on_confirm()
    {
        Hold("406", 3);
        Trend(First, 0);
        // False because nothing is used yet: the call only opens the chooser, and the three cards
        // stay until the final confirm.
        Assert.False(Player.UseCollect("406", 2));
        Settle();
        Assert.True(_chooser.isShow);
        Assert.Equal("选择要使用牛市卡的股票", Text(_chooser, "head"));
        var rows = ShownChildren(N(_chooser, "Scroll View/Viewport/Content")).Where(r => r.Name == "item").ToList();
        Assert.Equal(Player.stock.stocklist.Select(s => s.name), rows.Select(r => Text(r, "type")));
        Assert.Equal("10.00", Text(rows[0], "money"));
        Assert.Equal(First.Dailynum().ToString(), Text(rows[0], "tradenum"));
        Assert.Equal(3, Player.GetCollectNum("406"));

        // No stock chosen yet: a notice, and the chooser stays.
        Tap(_chooser, "btnCreate");
        Assert.Equal(("提示", "请选择要使用牛市卡的股票"), (DialogTitle, DialogText));
        Press("确定");
        Assert.True(_chooser.isShow);

        // Two taps in a row show that the choice moves: the second row loses its mark when the
        // first is tapped.
        Tap(rows[1]);
        Tap(rows[0]);
        Assert.True(rows[0].Find("choose")!.ActiveSelf);
        Assert.False(rows[1].Find("choose")!.ActiveSelf);
        Tap(_chooser, "btnCreate");
        Assert.Equal(string.Format(new XmlData(ConfigName.Describe)["uiChooseStockcardPanel"]["content"], First.name, "牛市卡"), DialogText);
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Assert.Equal(3, Player.GetCollectNum("406"));
        Press("确定");
        Assert.False(_chooser.isShow);
        // Two of the three cards are taken, though the price moves only from 10 to 13, as for a
        // single card.
        Assert.Equal(1, Player.GetCollectNum("406"));
        Assert.Equal(13f, First.sellPrice, 4); // two cards, one move
    }

    // A super card used through the chooser counts as used for a later time back; the ordinary cards are not kept.
    [Theory]
    [InlineData("412", 1)]
    [InlineData("413", 1)]
    [InlineData("406", 0)]
    public void A_super_card_confirmed_on_a_stock_counts_as_used(string id, int counted)
    {
        Hold(id, 2);
        Trend(First, 0);
        Player.UseCollect(id, 1);
        Settle();
        Tap(ShownChildren(N(_chooser, "Scroll View/Viewport/Content")).First(r => r.Name == "item"));
        Tap(_chooser, "btnCreate");
        Press("确定");
        Assert.Equal(1, Player.GetCollectNum(id));
        Assert.Equal(counted, Player.UsedCardCount(id));
    }

    [Fact]
    public void Cancel_and_the_mask_close_the_chooser_and_keep_the_cards()
    {
        Hold("407", 1);
        Player.UseCollect("407", 1);
        Settle();
        Assert.Equal("选择要使用熊市卡的股票", Text(_chooser, "head"));
        Tap(_chooser, "btnCancel");
        Assert.False(_chooser.isShow);
        // The card was kept by the cancel, so it can be used again to open the chooser for the
        // click on the mask.
        Player.UseCollect("407", 1);
        Settle();
        Ui.ClickAt(new System.Numerics.Vector2(20, 20));
        Settle();
        Assert.False(_chooser.isShow);
        Assert.Equal(1, Player.GetCollectNum("407"));
    }

    [Fact]
    public void A_card_no_longer_held_when_the_choice_is_confirmed_does_nothing()
    {
        Hold("406", 1);
        Trend(First, 0);
        Player.UseCollect("406", 1);
        Settle();
        // The holding has to be checked again on confirm. Without that the price would go to 13
        // although no card is left to pay for it.
        Player.collect.UseItem("406", 1); // gone while the chooser stood open
        Tap(ShownChildren(N(_chooser, "Scroll View/Viewport/Content"))[0]);
        Tap(_chooser, "btnCreate");
        Press("确定");
        Assert.Equal(10f, First.sellPrice, 4);
        Assert.False(_chooser.isShow);
    }
}
