/*
 * Checks what happens when a held item is used through PlayerInfo.UseCollect: its effect, the
 * amount left, and the counter in AchievesManage that carries some cards from one game to the
 * next. The constructor gives a test its own AchievesManage and a new game; the test then puts
 * items in with Give, or sets a counter and calls NewGameAddCollect, uses them, and reads Held and
 * the counters. Items that need a further choice return false from UseCollect and open a screen
 * instead. The fakes take the place of those screens and must be registered with ObjectManage.GM
 * before the item is used.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Spine;

/// <summary>Stand-ins of the screens that item use opens, registered as the real ones register themselves.</summary>
internal sealed class FakePicker : ICompanyPicker, BaseInter
{
    /// <summary>
    /// Stays null until an item opens the picker, so null proves that nothing was opened. It is
    /// kept after a call, which lets a test make the same choice twice.
    /// </summary>
    public Action<Company>? Chosen;
    public void CreatCompanyPanel(Action<Company> onChosen) => Chosen = onChosen;
    public void OnAddGM() { }
    public void Init() { }
    public Node? GetGameObject() => null;
}

internal sealed class FakeTimeMachine : IAmountPopup, BaseInter
{
    /// <summary>
    /// Holds what the player's confirmation would run; the test calls it itself, because this popup
    /// never does.
    /// </summary>
    public Action? Confirm;
    public Action? OnRefresh => null;
    public void ShowSetBackTime(Action? onConfirm) => Confirm = onConfirm;
    public void ShowIntoMoney(Company company) { }
    public void ShowOutMoney(Company company) { }
    public void OnAddGM() { }
    public void Init() { }
    public Node? GetGameObject() => null;
}

internal sealed class FakeStockChooser : IStockCardUse, BaseInter
{
    /// <summary>
    /// Only notes the id and number it was opened with. Nothing is taken from the player here, so a
    /// card that is still held afterwards was left alone by UseCollect.
    /// </summary>
    public readonly List<(string, int)> Opened = new();
    public void UseStockCard(string id, int num) => Opened.Add((id, num));
    public void OnAddGM() { }
    public void Init() { }
    public Node? GetGameObject() => null;
}

public class CollectTests : SpineTest
{
    /// <summary>
    /// Counters set here after the constructor reach the player's items only when a test calls
    /// NewGameAddCollect, or builds another PlayerInfo.
    /// </summary>
    private readonly AchievesManage _keeper;
    private readonly PlayerInfo _p;

    public CollectTests()
    {
        _keeper = new AchievesManage();
        _p = StartNewGame();
    }

    private void Give(string id, int n = 1) => _p.collect.AddItem(id, n, null);

    private float Held(string id) => _p.GetCollectNum(id);

    /// <summary>
    /// The ids are wrapped one to an array because a theory takes an array of arguments for a case.
    /// </summary>
    public static IEnumerable<object[]> EveryItem() => new[]
    {
        "200", "201", "401", "402", "403", "404", "405", "406", "407", "408", "409", "410", "411", "412", "413", "414",
        "415", "416", "417", "418", "419", "420", "421", "422", "300", "301", "1001",
    }.Select(id => new object[] { id });

    [Theory]
    [MemberData(nameof(EveryItem))]
    public void An_item_that_is_not_held_is_refused_and_grants_nothing(string id)
    {
        using var _ = new Tests.Data.LogCapture((_, _) => false);
        var picker = new FakePicker();
        var machine = new FakeTimeMachine();
        var chooser = new FakeStockChooser();
        // All three screens are registered, since the checks below that none was opened would
        // prove nothing if there were no screen to open.
        ObjectManage.GM.AddGameObject(picker);
        ObjectManage.GM.AddGameObject(machine);
        ObjectManage.GM.AddGameObject(chooser);
        // Comparing the whole player data and the whole kept data as text catches a change in any
        // saved field, not just in the item's own effect.
        var before = RecordJson.ToJson(_p.BuildPlayerData());
        var kept = RecordJson.ToJson(_keeper.data);
        Assert.False(_p.UseCollect(id, 1));
        CloseDialogs();
        Assert.Null(picker.Chosen);
        Assert.Null(machine.Confirm);
        Assert.Empty(chooser.Opened);
        Assert.Equal(before, RecordJson.ToJson(_p.BuildPlayerData()));
        Assert.Equal(kept, RecordJson.ToJson(_keeper.data));
    }

    [Theory]
    [InlineData("401", "1")]
    [InlineData("402", "2")]
    [InlineData("403", "3")]
    [InlineData("404", "4")]
    [InlineData("411", "5")]
    [InlineData("409", "6")]
    [InlineData("408", "7")]
    [InlineData("410", "8")]
    public void A_branch_licence_raises_its_company_types_branch_limit(string card, string type)
    {
        Give(card);
        // A new game already owns a company of type 1. For the other types the first use has to
        // fail with the dialog and leave the card held, and only works once such a company is
        // added.
        if (type != "1")
        {
            Assert.False(_p.UseCollect(card, 1));
            Assert.Equal(PlayerInfo.NoTargetCompanyText, DialogText);
            CloseDialogs();
            Assert.Equal(1, Held(card));
            _p.myPLine.AddIndustry(new Company(_p, type));
            CloseDialogs();
        }
        var company = _p.myPLine.GetComById(type)!;
        // Read before the use, because the card raises the limit by one from wherever it stands.
        int limit = company.GetBuildMaxNum();
        Assert.True(_p.UseCollect(card, 1));
        Assert.Equal(limit + 1, company.GetBuildMaxNum());
        Assert.Equal(0, Held(card));
    }

    [Fact]
    public void The_warehouse_card_grows_the_chosen_companys_storeroom_when_the_card_is_still_held()
    {
        var picker = new FakePicker();
        ObjectManage.GM.AddGameObject(picker);
        Give("405");
        var company = Com(_p);
        float capacity = company.companyData.MaxCapacity;
        // False here means that the card is not spent yet: the capacity and the card change only
        // when the picker's callback runs with a company.
        Assert.False(_p.UseCollect("405", 1));
        picker.Chosen!(company);
        Assert.Equal(capacity + 200, company.companyData.MaxCapacity);
        Assert.Equal(0, Held("405"));
        picker.Chosen(company); // the card is gone: a second choice gives nothing
        Assert.Equal(capacity + 200, company.companyData.MaxCapacity);
    }

    [Theory]
    [InlineData("406")]
    [InlineData("407")]
    [InlineData("412")]
    [InlineData("413")]
    public void Stock_cards_open_the_stock_chooser_which_takes_them_itself(string card)
    {
        var chooser = new FakeStockChooser();
        ObjectManage.GM.AddGameObject(chooser);
        Give(card);
        // The result is false and the card remains, because taking it is left to the chooser;
        // taking it in UseCollect as well would charge the player twice.
        Assert.False(_p.UseCollect(card, 1));
        Assert.Equal(new[] { (card, 1) }, chooser.Opened);
        Assert.Equal(1, Held(card));
    }

    [Fact]
    public void Advert_cards_the_treasure_card_and_the_invitation_lower_their_kept_counts_and_save()
    {
        // The counters are set first and then turned into held items by the two calls below, so
        // the amounts held must equal them: 2, 1, 1 and 1.
        _keeper.skipAdNum = 2;
        _keeper.overSkipAdNum = 1;
        _keeper.treasurecardNum = 1;
        _keeper.Indinvitationnum = 1;
        _p.NewGameAddCollect(false);
        _p.ShareGetTool();
        Assert.Equal((2f, 1f, 1f, 1f), (Held("414"), Held("415"), Held("421"), Held("419")));

        Assert.True(_p.UseCollect("414", 1));
        Assert.True(_p.UseCollect("415", 1));
        Assert.True(_p.UseCollect("421", 1));
        Assert.True(_p.UseCollect("419", 1));
        // One use lowers the counter together with the held amount, 2 to 1 for the first card and
        // 1 to 0 for the others. If only the held amount fell, the next new game would hand the
        // used card out again.
        Assert.Equal((1, 0, 0, 0), (_keeper.skipAdNum, _keeper.overSkipAdNum, _keeper.treasurecardNum, _keeper.Indinvitationnum));
        Assert.True(_keeper.isBuyADOverSkip);
        Assert.True(_keeper.isBuyTreasurecard);
        Assert.Equal(1, Held(Unit.invitation));
        Assert.Equal(Unit.invitation, _p.historyCollects[^1].Id);
        // Saves are written from a queue, so the file may be read only after the queue has run
        // empty.
        RWLocalFile.WaitForQueuedWrites();
        var saved = RecordJson.FromJson<PlayerData>(ReadSave("SaveFile.sav")!);
        Assert.Equal(1f, saved.CollectData.Single(w => w.Itemid == "414").Num);
        // A second AchievesManage does not share the first one's fields, so finding 1 here shows
        // that the lowered counter was stored.
        Assert.Equal(1, new AchievesManage().skipAdNum);
    }

    [Fact]
    public void The_angel_money_pays_the_advert_money_of_the_day()
    {
        _keeper.Angelmoneynum = 1;
        _p.NewGameAddCollect(false);
        _p.time = Unit.StartTime.AddDays(30); // four whole weeks: n = 2
        double money = _p.flowMoney;
        Assert.True(_p.UseCollect("416", 1));
        // 45 * 1.14^2 is about 58.48; the cast cuts it to 58 before the multiplication, so 5800 is
        // paid and not 5848.
        Assert.Equal(money + (long)(45 * MathF.Pow(1.14f, 2)) * 100, _p.flowMoney);
        Assert.Equal(0, _keeper.Angelmoneynum);
        Assert.Equal(0, Held("416"));
    }

    [Fact]
    public void The_health_box_lengthens_the_frozen_period_or_heals_lowers_its_kept_count_and_saves()
    {
        _keeper.Hpboxnum = 2;
        _p.NewGameAddCollect(false);
        var hospital = _p.hospital;
        Assert.Equal(HospitalManage.Frozen, hospital.State);
        // In the frozen state the box leaves health at its maximum and brings LateDay to 1.
        Assert.True(_p.UseCollect("417", 1));
        Assert.Equal((1, hospital.MaxHp), (hospital.LateDay, hospital.hosHp));

        // The state is forced so that the second box takes the healing path: health goes from 30
        // below the maximum to 10 below, a gain of 20, and LateDay stays at 1.
        hospital.data.NowState = HospitalManage.Stable;
        hospital.hosHp = hospital.MaxHp - 30;
        Assert.True(_p.UseCollect("417", 1));
        Assert.Equal((1, hospital.MaxHp - 10), (hospital.LateDay, hospital.hosHp));
        Assert.Equal((0, 0f), (_keeper.Hpboxnum, Held("417")));
        RWLocalFile.WaitForQueuedWrites();
        Assert.Equal(hospital.MaxHp - 10, RecordJson.FromJson<PlayerData>(ReadSave("SaveFile.sav")!).Hospital!.HpValue);
    }

    [Fact]
    public void The_time_machine_takes_its_item_only_when_the_player_confirms_a_day()
    {
        var machine = new FakeTimeMachine();
        Center.popups.Remove(ScreenName.ChangeValuePanel); // the stand-in instead of the spine's amount popup
        ObjectManage.GM.AddGameObject(machine);
        _keeper.Timebacknum = 1;
        _p.NewGameAddCollect(false);
        // Opening the popup spends nothing; the item and its counter go down in the confirm
        // callback.
        Assert.False(_p.UseCollect("418", 1));
        Assert.Equal(1, Held("418"));
        machine.Confirm!();
        Assert.Equal(0, Held("418"));
        Assert.Equal(0, _keeper.Timebacknum);
        // The callback looks again at what is held, so a repeated confirmation leaves the counter
        // at 0 instead of taking it to -1.
        machine.Confirm(); // nothing left to take
        Assert.Equal(0, _keeper.Timebacknum);
    }

    [Fact]
    public void The_hourglass_adds_a_charge_until_five_and_is_refused_at_the_limit_without_being_used()
    {
        _keeper.Timespeednum = 2;
        _p.NewGameAddCollect(false);
        // One below the limit, so the first hourglass fills it to 5 and the second meets the full
        // state.
        _p.setting.SpeedTime = 4;
        Assert.True(_p.UseCollect("420", 1));
        Assert.Equal(5, _p.setting.SpeedTime);
        Assert.Equal(1, _keeper.Timespeednum);
        Assert.False(_p.UseCollect("420", 1));
        Assert.Equal(PlayerInfo.HourglassFullText, DialogText);
        Assert.Equal(1, Held("420"));
        Assert.Equal(1, _keeper.Timespeednum);
    }

    [Fact]
    public void The_revenue_card_is_a_flag_in_force_once()
    {
        Give("422", 2);
        Assert.True(_p.UseCollect("422", 1));
        Assert.True(_p.UseCollect("422", 1));
        Assert.True(_p.setting.Userevenue);
        // Two cards were used, yet the fee is lower by 10 and not by 20, because the effect is a
        // flag and not a sum.
        Assert.Equal(Com(_p).outFee - 10, Com(_p).GetCompanyOutFee());
    }

    [Fact]
    public void Collectibles_without_an_effect_and_the_heart_pills_of_a_game_without_a_hospital_do_nothing()
    {
        foreach (var id in new[] { "300", "1001", "200", "201" })
        {
            // The item is really held, so the false below comes from the item having no effect
            // here and not from an empty stock.
            Give(id);
            Assert.False(_p.UseCollect(id, 1));
            Assert.Equal(1, Held(id));
        }
    }

    [Fact]
    public void The_history_keeps_the_last_three_items_newest_last()
    {
        // Four are added to a history of three, so the oldest, 1001, drops out.
        foreach (var id in new[] { "1001", "1002", "1003", "1004" }) _p.AddCollect(id, 1);
        Assert.Equal(new[] { "1002", "1003", "1004" }, _p.historyCollects.Select(h => h.Id));
        Assert.Equal(1, Held("1004"));
    }

    [Fact]
    public void Kept_cards_come_back_in_a_new_game_and_in_a_loaded_one()
    {
        _keeper.niuCardNum = 2;
        var fresh = new PlayerInfo(Unit.StartTime);
        Assert.Equal(2, fresh.GetCollectNum("412"));

        _keeper.niuCardNum = 3;
        var data = fresh.BuildPlayerData();
        // The save is made to say 1 while the counter says 3. The loaded player holds 3, neither
        // the saved 1 nor the sum 4, so the counter decides.
        data.CollectData.Single(w => w.Itemid == "412").Num = 1;
        var loaded = new PlayerInfo(RecordJson.ToJson(data));
        Assert.Equal(3, loaded.GetCollectNum("412"));
    }
}
