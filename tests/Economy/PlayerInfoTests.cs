/*
 * Tests how a PlayerInfo is built, either new from a start date or loaded from save text, and how
 * it is written back. The usual path is BuildPlayerData, then RecordJson.ToJson, then the
 * PlayerInfo constructor that takes the text, after which the rebuilt record or single models are
 * compared. Building a player also replaces PlayerInfo.Instance and the object registered with
 * ObjectManage.GM, so the latest one built is the current one. A second class checks the
 * collection and trade rules through the IGamePlayer interface.
 */
using Game;
using Xunit;

namespace Tests.Economy;

public class PlayerInfoTests : EconomyTest
{
    [Fact]
    public void A_new_game_builds_every_model_and_registers_the_player()
    {
        var p = new PlayerInfo(Unit.StartTime);
        Assert.Same(p, PlayerInfo.Instance);
        Assert.Same(p, ObjectManage.GM.GetObject<PlayerInfo>());
        Assert.Equal(" ", p.name);
        Assert.Equal(Unit.StartTime, p.time);
        Assert.Empty(p.myPLine.productLine);
        Assert.Equal(0, p.fixedMoney);
        Assert.NotNull(p.SatManage);
        Assert.NotNull(p.stock);
        Assert.NotNull(p.auction);
        Assert.Empty(p.packet.SaveData());
        Assert.Empty(p.collect.SaveData());
        Assert.Equal(3, p.buildManage.buildData.ShowID.Count);
        Assert.Equal(3, p.managers.talentMarket.Count);
        Assert.Equal(3, p.coompManage.GetAllUnCoomperation().Count);
        Assert.Equal((false, 0, 0, true, 0, false), (p.setting.IsAuto, p.setting.Speed2, p.setting.Speed4, p.setting.AwardAttention,
            p.setting.SpeedTime, p.setting.IsGetLifeMed));
        Assert.False(p.setting.BuildAttention || p.setting.HouseAttention || p.setting.AuctionAttion
            || p.setting.CooperationAttention || p.setting.ManagerAttention);
        Assert.Equal(new[] { 1.3f, 1.5f, 1.8f }, p.spreads);
        Assert.Null(p.GetGameObject());
    }

    [Fact]
    public void Founding_a_company_lists_its_stocks()
    {
        var p = new PlayerInfo(Unit.StartTime);
        // The count is taken before the company exists, so the growth can be traced to founding it
        // and not to stocks the new game already lists.
        int before = p.stock.stocklist.Count;
        p.myPLine.AddIndustry(new Company(p, "1"));
        Assert.True(p.stock.stocklist.Count > before);
        Assert.Equal(1, p.CompanyCount);
    }

    [Fact]
    public void A_saved_game_loads_into_the_same_game()
    {
        var p = NewGame();
        var c = Com(p);
        p.myPLine.AddIndustry(new Company(p, "2"));
        p.name = "测试";
        p.setting.IsAuto = true;
        p.buildManage.BuyBuildData(p.buildManage.buildData.ShowID[0], "1");
        c.GetMoney(10_000_000);
        // The new game has gathered no charm, so the test picks a candidate whose needcharm is 0;
        // another could be turned down and leave no manager to save.
        var offer = p.managers.talentMarket.First(m => p.managers.ManagerConfig[m.Id!]["needcharm"] == "0");
        Assert.True(p.managers.OfficeManager(offer, c));
        p.coompManage.data.NowRange = 100;
        CloseDialogs();
        // 600 frames of 1/1200 add up to 0.5 of frame time, so the save is made with production
        // under way and not from an untouched line.
        for (int frame = 0; frame < 600; frame++) c.OnFarem(1f / 1200);
        p.myPLine.AccountsAllIndustry();
        p.collect.AddItem("101", 2, null);
        p.historyCollects.Add(new HistoryCollect { Id = "101", GetTime = new SaveTime(1970, 1, 1) });
        p.ListTradeData.Add(new TradeData { TradeName = "莱茵工贸", TradeItemId = "1011", TradeNumber = 10, TradeUnitPrice = 90 });
        p.message.addMessage("一条消息", MessageType.System, "", null, Array.Empty<string>());
        p.time = p.time.AddDays(3);

        // Three days are fewer than the seven after which contract offers are renewed, so the
        // offers compared below must be the saved ones.
        var text = RecordJson.ToJson(p.BuildPlayerData());
        var loaded = new PlayerInfo(text);
        Assert.Same(loaded, PlayerInfo.Instance);
        Assert.Same(loaded, ObjectManage.GM.GetObject<PlayerInfo>());
        // Saving the loaded game must give the same text character by character. This covers each
        // saved field at once, and also fails if loading redraws or recalculates something; the
        // checks after it help to show which part differs.
        Assert.Equal(text, RecordJson.ToJson(loaded.BuildPlayerData()));

        var lc = Com(loaded);
        Assert.Equal(c.money, lc.money);
        Assert.Equal(p.fixedmoney, loaded.fixedmoney);
        Assert.Equal(c.industry.Count, lc.industry.Count);
        Assert.Equal(Production(c).makeNum, Production(lc).makeNum);
        Assert.Equal(p.packet.getNum("1011"), loaded.packet.getNum("1011"));
        Assert.Equal(c.companyData.CurCapacity, lc.companyData.CurCapacity);
        Assert.Equal("测试", loaded.name);
        Assert.Equal(p.time, loaded.time);
        Assert.Equal(p.managers.managers.Single().Id, loaded.managers.managers.Single().Id);
        Assert.Equal(p.coompManage.GetAllUnCoomperation().Select(o => o.Id), loaded.coompManage.GetAllUnCoomperation().Select(o => o.Id));
        Assert.Equal(p.GetCharm(), loaded.GetCharm());
        Assert.Single(loaded.ListTradeData);
        Assert.Equal(p.stock.stocklist.Count, loaded.stock.stocklist.Count);
    }

    [Fact]
    public void Records_of_models_not_built_here_survive_a_load_and_a_save()
    {
        var p = NewGame();
        var record = p.BuildPlayerData();
        // The values are written straight into the record, bypassing the models, so they can only
        // come back if loading takes them in and saving writes them out again.
        record.Hospital!.HpValue = 777;
        record.UnlockData = new UnLockData { Data = { "5", "3" }, GuideStep = 4 };
        record.RobotRaceData!.Comid = "1";
        record.RobotRaceData.PhaseNum = 2;
        record.AwardData = new AwardData { Data = { 3, 4 } };
        var text = RecordJson.ToJson(record);
        var again = new PlayerInfo(text).BuildPlayerData();
        Assert.Equal(RecordJson.ToJson(record.UnlockData), RecordJson.ToJson(again.UnlockData!));
        Assert.Equal(777, again.Hospital!.HpValue);
        Assert.Equal(("1", 2), (again.RobotRaceData!.Comid, again.RobotRaceData.PhaseNum));
        Assert.Equal(new[] { 3, 4 }, again.AwardData!.Data.Take(2)); // a short list gains the missing kinds
        // The first load may fill up short lists, so stability is checked from the second save on:
        // loading and saving again must change nothing more.
        Assert.Equal(RecordJson.ToJson(again), RecordJson.ToJson(new PlayerInfo(RecordJson.ToJson(again)).BuildPlayerData()));
    }

    [Fact]
    public void A_loaded_game_past_the_trade_day_opens_trade_without_a_word_and_draws_three_offers()
    {
        var p = NewGame();
        CloseDialogs();
        int tradeDay = int.Parse(new XmlData(ConfigName.Unlock)[ConfigId.UnLock.tradeCard]["days"]);
        // Days are counted from 1, so day number tradeDay is the start plus tradeDay − 1; for a
        // value of 10 that is nine days later. Setting the clock directly skips the day step,
        // which leaves the record without the unlock and makes loading catch up.
        p.time = Unit.StartTime.AddDays(tradeDay - 1);
        var record = p.BuildPlayerData();
        Assert.DoesNotContain(ConfigId.UnLock.tradeCard, record.UnlockData!.Data);
        var loaded = new PlayerInfo(RecordJson.ToJson(record));
        Assert.True(loaded.unLockManage.GetUnLockState(ConfigId.UnLock.tradeCard, false));
        Assert.Equal(3, loaded.ListTradeData.Count);
        // Catching up must be silent: the message count stays as saved, and as the dialogs were
        // closed beforehand, one shown now would come from the load.
        Assert.Equal(record.Message!.Count, loaded.message.message.Count);
        Assert.False(DialogShown);

        p.time = Unit.StartTime.AddDays(tradeDay - 2);
        var early = new PlayerInfo(RecordJson.ToJson(p.BuildPlayerData()));
        Assert.False(early.unLockManage.GetUnLockState(ConfigId.UnLock.tradeCard, false));
        Assert.Empty(early.ListTradeData);
    }

    [Fact]
    public void A_damaged_save_text_throws_before_anything_is_replaced()
    {
        var p = NewGame();
        // The text has to be parsed before the current state is touched. If models were replaced
        // first, a failed load would leave the running game half overwritten; here the company and
        // the 20000 are still there.
        Assert.ThrowsAny<Exception>(() => p.InitPlayinfo("{ not a save", false));
        Assert.Single(p.myPLine.productLine);
        Assert.Equal(20000, p.flowMoney);
    }

    [Fact]
    public void A_saved_game_with_a_non_finite_balance_starts_that_balance_at_zero()
    {
        ExpectLogError("saved game: the personal money was NaN");
        var p = NewGame();
        var record = p.BuildPlayerData();
        record.FlowMone = double.NaN;
        var loaded = new PlayerInfo(RecordJson.ToJson(record));
        Assert.Equal(0, loaded.flowMoney);
        // NaN compares false with any number, so a balance left at NaN would spoil the checks of
        // later debits. A debit of 0 succeeding shows the balance is usable again.
        Assert.True(loaded.UseMoney(0));
        Assert.Contains(Logged, l => l.Contains("personal money"));
    }

    [Fact]
    public void The_first_release_check_reads_the_version_list()
    {
        var p = new PlayerInfo(Unit.StartTime);
        // The table is replaced after the player is built, so the list must be read at the time of
        // the call. The entries are separated by a bar, and a match in second place counts.
        ShippedTables.Replace("DefaultValue", $"""<DefaultValue id="firstpackage" value="0.0.1|{Unit.AppVersion}"/>""");
        Assert.True(p.IsFirstpackage());
        ShippedTables.Replace("DefaultValue", """<DefaultValue id="firstpackage" value="0.0.1|0.0.2"/>""");
        Assert.False(p.IsFirstpackage());
    }
}

public class PlayerAsModelsSeeItTests : EconomyTest
{
    [Fact]
    public void The_models_reach_the_collection_and_trade_rules_of_the_player()
    {
        var p = NewGame();
        IGamePlayer asModel = p;
        asModel.AddCollect("101", 1);
        Assert.Equal("101", Assert.Single(p.historyCollects).Id);
        Assert.Equal(1, asModel.GetCollectNum("101"));

        // The health is lowered first so that the medicine has something to restore; the item is
        // then used up and its count returns to 0.
        p.hospital.hosHp -= 100;
        int hp = p.hospital.hosHp;
        asModel.AddCollect(Unit.hpMed, 1);
        Assert.True(asModel.UseCollect(Unit.hpMed, 1));
        Assert.True(p.hospital.hosHp > hp);
        Assert.Equal(0, p.GetCollectNum(Unit.hpMed));

        // Trade has to be unlocked before UpdataTradeDate is called, as the three trades are
        // expected only in a game where the card is open.
        p.unLockManage.UNlockData(ConfigId.UnLock.tradeCard);
        asModel.UpdataTradeDate();
        Assert.Equal(3, p.ListTradeData.Count);
    }
}
