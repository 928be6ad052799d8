/*
 * Plays 31 days on a real player with one research project running and one share order placed,
 * then saves, loads and plays one more day on the loaded copy. PassDay stands for the day step and
 * has to keep its order of calls, since research sees the old date while the market and the
 * auction see the new one.
 */
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>Research, the stock market and the auction driven through the player of a real game, as the day step drives them.</summary>
public sealed class ModelsInGameTests : Tests.Economy.EconomyTest
{
    /// <summary>One day as the clock and the day step run the three models: five ticks, research, date, unlocks, market, auction.</summary>
    private static void PassDay(PlayerInfo p)
    {
        for (int k = 1; k <= StockListClass.num; k++) p.stock.UpdataStock(k);
        p.SatManage.RefreshTime(p.time);
        var next = p.time.AddDays(1);
        // Compared before the date is moved, as afterwards the two months would be equal. In the
        // run below it is true once, on the step from 31 January to 1 February.
        if (next.Month != p.time.Month) p.stock.MonthPassed();
        p.time = next;
        p.unLockManage.Account();
        p.stock.Account();
        p.auction.Accounts();
    }

    [Fact]
    public void A_month_of_play_runs_the_three_models_through_the_player_and_the_save_restores_them_byte_for_byte()
    {
        var p = NewGame();
        var company = Com(p);
        // The research cost is taken from the company's money, so the company is funded before the
        // project is started.
        company.GetMoney(100_000);
        var tech = p.SatManage.GetAllSATData().First(r => p.SatManage.data[r.Id!]["company"] == "1" && p.SatManage.data[r.Id!]["pre"] == "-1");
        var days = MyConvert.StringToInt(p.SatManage.data[tech.Id!]["time"]);
        var moneyBefore = company.money;
        Assert.True(p.SatManage.AddUpdata(tech.Id!, p.time, days));
        Assert.Equal(moneyBefore - MyConvert.StringToInt(p.SatManage.data[tech.Id!]["cost"]), company.money);

        var share = p.stock.stocklist[0];
        Assert.True(share.ConfirmOrder(100));
        var lots = p.auction.items.Select(l => l.Id).ToList();
        for (int d = 0; d < 31; d++)
        {
            PassDay(p);
            CloseDialogs();
        }
        Assert.Equal(new DateTime(1970, 2, 1), p.time);
        Assert.Equal(1, tech.Lv);
        Assert.Equal(100, share.haveNum);
        // One entry at the start and one for each of the 31 days.
        Assert.Equal(32, share.history.Count);
        Assert.Contains(p.message.message, m => m.Content == "新的一期拍卖会开始了");
        Assert.Contains(p.message.message, m => m.Content == "拍卖会即将停拍休整");
        Assert.All(p.auction.items, l => Assert.InRange(l.Range, 102, 108)); // two period starts: 15 January and 1 February
        Assert.Equal(5, lots.Count);

        var text = RecordJson.ToJson(p.BuildPlayerData());
        var loaded = new PlayerInfo(text);
        // Saving the loaded player must give the same text, so a value that is written but not
        // read back shows up as a difference.
        Assert.Equal(text, RecordJson.ToJson(loaded.BuildPlayerData()));
        Assert.Equal(share.sellPrice, loaded.stock.GetStockById(share.id!)!.sellPrice);
        Assert.Equal(1, loaded.SatManage.GetDataById(tech.Id!).Lv);
        Assert.Equal(p.auction.items.Select(l => l.Id), loaded.auction.items.Select(l => l.Id));
        // Shows that the loaded models can go on: the history grows from 32 to 33.
        PassDay(loaded);
        Assert.Equal(33, loaded.stock.GetStockById(share.id!)!.history.Count);
    }
}
