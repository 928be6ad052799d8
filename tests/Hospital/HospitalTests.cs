/*
 * Tests HospitalManage without a screen, on small tables that let dates and sums be worked out by
 * hand. The constructor loads the tables, NewHospital or StableHospital builds the model on them,
 * and Days steps the calendar from 1/1 and runs the accounts. Bills, state changes, the daily
 * loss, pills and death all show up after such steps. The sums start from 1000 health, a loss of
 * 3, surgery strength 200 and medicine strength 5.
 */
using Game;
using Xunit;

namespace Tests.Hospital;

/// <summary>
/// The father's day in hospital on small fixture tables: frozen 3 days, surgery 2 days, no effect
/// 2 days; worsenings every 5 days (+2 and +1 daily loss, -10 and -5 surgery, -1 medicine); fees
/// 100, 1000 and 500 with steps of 100.
/// </summary>
public class HospitalTests : ModelTest
{
    /// <summary>
    /// The tables must be in place before a HospitalManage is built, since it draws its first
    /// worsening from them.
    /// </summary>
    public HospitalTests()
    {
        Table("Hosstatus", """
            <Hosstatus id="1" value="3" desc="冰冻"/><Hosstatus id="2" value="2" desc="手术"/><Hosstatus id="3" value="2" desc="稳定"/>
            <Hosstatus id="4" value="0" desc="恶化"/><Hosstatus id="5" value="0" desc="失败"/><Hosstatus id="6" value="0" desc="无效"/>
            """);
        // Equal ends make each range a fixed number: cd 5;5 is due after 5 days. The first row
        // applies to an ordinary worsening, the second to a surgery spoiled by one; downup and
        // surgeryup are the parts that medicine takes back.
        Table("Hosevent", """
            <Hosevent id="1" cd="5;5" down="2;2" surgery="10;10" medcine="1;1" downup="1" surgeryup="5"/>
            <Hosevent id="2" cd="1;1" down="3;3" surgery="20;20" medcine="2;2" downup="2" surgeryup="7"/>
            """);
        Table("Hosfee", """
            <Hosfee id="1" price="100" grow="100"/><Hosfee id="2" price="1000" grow="10"/><Hosfee id="3" price="500" grow="20"/>
            """);
        Table("Hostech", """
            <Hostech id="101" name="设备" value="1" price="1000" grow="10" time="2"/>
            <Hostech id="102" name="外科" value="50" price="2000" grow="10" time="3"/>
            <Hostech id="103" name="新药" value="2" price="1500" grow="10" time="1"/>
            <Hostech id="104" name="病房" value="0" price="0" grow="0" time="1"/>
            """);
    }

    private HospitalManage NewHospital()
    {
        var h = new HospitalManage(Player);
        Player.hospital = h;
        return h;
    }

    // A hospital past the frozen period, stable, with no worsening due.
    private HospitalManage StableHospital()
    {
        var h = NewHospital();
        h.data.NowState = HospitalManage.Stable;
        // 999 days is far beyond the longest run in these tests, so no worsening disturbs the
        // sums.
        h.data.WorsenDay = 999;
        return h;
    }

    /// <summary>
    /// The clock moves before Accounts, so the accounts belong to the new date: from 1/1, Days(h,
    /// 3) accounts for 1/2, 1/3 and 1/4.
    /// </summary>
    private void Days(HospitalManage h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Player.NextDay();
            h.Accounts();
        }
    }

    private string Date => Player.time.ToString("M/d");

    [Fact]
    public void A_new_game_is_frozen_without_loss_until_the_period_ends_and_a_health_box_adds_a_frozen_day()
    {
        var h = NewHospital();
        Assert.Equal("1", h.State);
        Assert.Equal(1000, h.hosHp);
        Assert.Equal(4, h.skillItem.Count);
        Assert.Equal(1000f, h.GetDataById("101")!.Money);

        // While frozen the advert reward goes to LateDay instead of health, so the 3 days of the
        // table become 4: still frozen on 1/4, stable on 1/5.
        h.GetAdAwardHp();
        Assert.Equal(1, h.LateDay);
        Assert.Equal(1000, h.hosHp);

        Days(h, 3);
        Assert.Equal("1", h.State);
        Assert.Equal(1000, h.hosHp);
        Assert.Empty(Player.Messages);

        Days(h, 1);
        Assert.Equal("1/5", Date);
        Assert.Equal("3", h.State);
        // The day on which the freeze ends already costs the loss, 1000 - 3 = 997, and the wait
        // for the next worsening starts on that date.
        Assert.Equal(997, h.hosHp);
        Assert.Equal(new[] { "23" }, Player.MessageIds);
        Assert.Equal(Player.time, Game.ToolExent.ToDateTime(h.data.WorsenTime!));

        h.GetAdAwardHp();
        Assert.Equal(1000, h.hosHp);
    }

    [Fact]
    public void A_worsening_raises_the_loss_medicine_takes_its_increments_back_and_surgery_restores_health()
    {
        var h = NewHospital();
        Days(h, 3); // frozen period over on 1/4, next worsening due 1/9
        h.UseMedcine();
        Assert.Equal("当前状态正常，无需使用", DialogText);
        CloseDialogs();

        Days(h, 5);
        Assert.Equal("1/9", Date);
        Assert.Equal("4", h.State);
        // Row 1 adds 2 + 1 to the loss of 3, and takes 10 + 5 off the surgery strength of 200 and
        // 1 off the medicine's 5. The increments count before that day's loss: 1/5 to 1/8 cost 3
        // each, 1/9 already costs 6.
        Assert.Equal(6, h.hosDown);
        Assert.Equal(185, h.hosSurgery);
        Assert.Equal(4, h.hosMedcine);
        Assert.Equal(997 - 4 * 3 - 6, h.hosHp);
        Assert.Contains(Player.Messages, m => m.Id == "8" && m.Text == "父亲病情恶化");

        h.UseOpeation();
        Assert.Equal("当前状态下无法进行手术治疗", DialogText);
        CloseDialogs();

        h.UseMedcine();
        Assert.Equal("药物使用成功,抑制病情恶化", DialogText);
        CloseDialogs();
        Assert.Equal("3", h.State);
        // Medicine gives back only downup 1 and surgeryup 5: the loss goes from 6 to 5 and the
        // strength from 185 to 190, while the 2 and the 10 stay.
        Assert.Equal(5, h.hosDown);
        Assert.Equal(190, h.hosSurgery);
        Assert.Equal(4, h.hosMedcine); // medicine does not use up its strength
        Assert.Equal(500f, h.totalMedMoney);
        Assert.Equal(1, h.medTime);
        Assert.Contains("refresh", Spine.Calls);

        h.UseOpeation();
        Assert.False(DialogShown);
        Assert.Equal("2", h.State);
        Assert.Equal(1000f, h.totalOpMoney);
        Days(h, 1);
        Assert.Equal("2", h.State);
        Assert.Equal(979 - 5, h.hosHp);
        // Health 974 plus the strength of 190 would be 1164, so it stops at 1000 before the loss
        // of 5.
        Days(h, 1);
        Assert.Equal("3", h.State);
        Assert.Equal(1000 - 5, h.hosHp); // restored up to the maximum, then the day's loss
        Assert.Equal(1500f, h.totalMoney - h.totalDeMoney);
    }

    [Fact]
    public void A_worsening_due_during_surgery_spoils_it_and_the_spoiled_state_needs_medicine()
    {
        var g = NewHospital();
        Days(g, 7); // 1/8, worsening due 1/9
        Assert.Equal("3", g.State);
        g.UseOpeation();
        // A surgery started on 1/8 lasts until 1/10, so the worsening of 1/9 falls inside it. The
        // state stays at 2 and IsOpSuccess carries the spoiling to the end.
        Days(g, 1); // 1/9: due while operating
        Assert.Equal("2", g.State);
        Assert.False(g.data.IsOpSuccess);
        Days(g, 1); // 1/10: the surgery ends spoiled
        Assert.Equal("5", g.State);
        Assert.Contains(Player.Messages, m => m.Text == "手术失败,病情恶化" && m.Id == "8");
        // Row 2 applies in place of row 1: loss 3 + 3 + 2 = 8, strength 200 - 20 - 7 = 173,
        // medicine 5 - 2 = 3. IsOpSuccess is back at true, ready for the next surgery.
        Assert.Equal(3 + 3 + 2, g.data.Hosdown);
        Assert.Equal(200 - 20 - 7, g.data.Hossurgery);
        Assert.Equal(5 - 2, g.hosMedcine);
        Assert.True(g.data.IsOpSuccess);

        g.UseOpeation();
        Assert.Equal("当前状态下无法进行手术治疗", DialogText);
        CloseDialogs();
        g.UseMedcine();
        CloseDialogs();
        Assert.Equal("3", g.State);
        Assert.Equal(6, g.hosDown);
        Assert.Equal(180, g.hosSurgery);
    }

    [Fact]
    public void A_worsening_due_on_the_day_a_surgery_ends_comes_after_it()
    {
        var h = NewHospital();
        Days(h, 6); // 1/7, worsening due 1/9
        h.hosHp = 500;
        h.UseOpeation();
        Days(h, 2); // 1/9: the surgery ends, then the worsening applies
        Assert.Equal("4", h.State);
        Assert.True(h.data.IsOpSuccess);
        // 1/8 costs 3; on 1/9 the surgery first adds its full 200, then the worsening raises the
        // loss to 6, giving 691. In the other order the worsening would meet a running surgery and
        // spoil it.
        Assert.Equal(500 - 3 + 200 - 6, h.hosHp);
    }

    [Fact]
    public void A_surgery_without_strength_ends_without_effect_for_a_while()
    {
        var h = StableHospital();
        // The stored strength may go below zero, but hosSurgery reads it as 0, so the surgery
        // heals nothing and ends in state 6 instead of 3.
        h.data.Hossurgery = -5;
        Assert.Equal(0, h.hosSurgery);
        h.hosHp = 600;
        h.UseOpeation();
        Days(h, 2);
        Assert.Equal("6", h.State);
        Assert.Equal(600 - 6, h.hosHp);
        h.UseOpeation(); // allowed in state 6
        Assert.Equal("2", h.State);
        Days(h, 2);
        Assert.Equal("6", h.State);
        Days(h, 2);
        Assert.Equal("3", h.State);
    }

    /// <summary>
    /// Both rows cost 1 a day, so three days take 1000 to 997; a negative loss must not heal.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void A_daily_loss_at_zero_or_below_still_costs_one(int down)
    {
        var h = StableHospital();
        h.data.Hosdown = down;
        Days(h, 3);
        Assert.Equal(997, h.hosHp);
    }

    [Fact]
    public void The_month_bill_is_closed_on_the_first_reminded_on_the_fourth_and_charged_from_the_fifth()
    {
        var h = StableHospital();
        Player.Money = 10000;
        Days(h, 3); // 1/4
        Assert.Contains("24", Player.MessageIds); // the running month's fees count, last month's bill is 0
        Days(h, 1); // 1/5: nothing to charge, no line
        Assert.DoesNotContain(Player.LogTexts, t => t.Contains("医疗账单"));
        // 31 steps lead from 1/1 to 2/1. The fee of 2/1 still goes into the closed bill, 31 * 100
        // = 3100, before the running sums start again at zero.
        Days(h, 27); // 2/1
        Assert.Equal("2/1", Date);
        Assert.Contains("本月账单已出，5号将会收取费用，请注意个人资金余额", Player.LogTexts);
        Assert.Equal(3100f, h.lastTotalMoney); // 1/2 to 2/1, 31 equipment fees of 100
        Assert.Equal(0f, h.totalDeMoney);
        Assert.Equal(0, h.deTime);

        Days(h, 4); // 2/5
        Assert.Equal(0f, h.lastTotalMoney);
        Assert.Equal(6900, Player.Money);
        Assert.Equal("上月医疗账单已自动扣除", Player.LogTexts.Last());
        Assert.True(h.isPay);
    }

    [Fact]
    public void An_unpaid_bill_doubles_the_loss_once_stops_the_fees_refuses_treatment_and_paying_halves_it()
    {
        var h = StableHospital();
        Days(h, 35); // 2/5: the charge of 3100 fails
        Assert.False(h.isPay);
        Assert.Equal(6, h.data.Hosdown);
        Assert.Equal("上月医疗账单由于余额不足无法自动扣除，请及时准备资金", Player.LogTexts.Last());
        var fees = h.totalDeMoney;

        // The second failed day leaves the loss at 6: the doubling belongs to the change to
        // unpaid, not to each failed charge. The equipment fees stand still as well while the bill
        // is open.
        Days(h, 1); // 2/6: fails again, only the reminder
        Assert.Equal(6, h.data.Hosdown);
        Assert.Equal("25", Player.MessageIds.Last());
        Assert.Equal(fees, h.totalDeMoney);

        h.data.NowState = HospitalManage.Worsened;
        h.UseMedcine();
        Assert.Equal(HospitalManage.OverdueText, DialogText);
        CloseDialogs();
        h.UseOpeation();
        Assert.Equal("请先结算上月账单\n（转入个人资金，等待每日结束时扣除）", DialogText);
        CloseDialogs();
        Assert.False(h.AddUpdata("101", Player.time, 2));
        CloseDialogs();

        // The charge is tried again on the next day step: 5000 - 3100 = 1900, the loss is halved
        // from 6 to 3, and the count of message 25 must not grow on the day of payment.
        Player.Money = 5000;
        int reminders = Player.MessageIds.Count(i => i == "25");
        Days(h, 1); // 2/7: paid
        Assert.True(h.isPay);
        Assert.Equal(3, h.data.Hosdown);
        Assert.Equal(0f, h.lastTotalMoney);
        Assert.Equal(1900, Player.Money);
        Assert.Equal(reminders, Player.MessageIds.Count(i => i == "25"));
    }

    [Fact]
    public void An_overdue_worsening_adds_twice_the_increments()
    {
        var h = StableHospital();
        h.isPay = false;
        // A wait of 1 day from today makes the worsening due at the next step. While overdue, both
        // loss increments count twice, 3 + 4 + 2 = 9, but the surgery strength drops by the single
        // 10 + 5.
        h.data.WorsenDay = 1;
        h.data.WorsenTime = Game.ToolExent.toSaveTime(Player.time);
        Days(h, 1);
        Assert.Equal(3 + 2 * 2 + 2 * 1, h.data.Hosdown);
        Assert.Equal(200 - 10 - 5, h.data.Hossurgery);
    }

    /// <summary>
    /// Health 2 minus the loss of 3 ends at zero, and the pill counts from there: 250 for 201, 500
    /// for 200. With both held only 200 is used, and one message names it.
    /// </summary>
    [Theory]
    [InlineData("201", "", 250, "低效救心丸")]
    [InlineData("200", "201", 500, "速效救心丸")]
    public void At_zero_health_a_heart_pill_saves_the_father_the_strong_one_first(string used, string kept, int health, string name)
    {
        var h = StableHospital();
        h.hosHp = 2;
        Player.Collect[used] = 1;
        if (kept.Length > 0) Player.Collect[kept] = 1;
        Days(h, 1);
        Assert.Equal(health, h.hosHp);
        Assert.Equal(0f, Player.GetCollectNum(used));
        if (kept.Length > 0) Assert.Equal(1f, Player.GetCollectNum(kept));
        var msg = Assert.Single(Player.Messages, m => m.Id == "11");
        Assert.Equal(new[] { name }, msg.Parameters);
        Assert.False(h.isDead);
    }

    [Fact]
    public void Low_health_is_announced_every_day()
    {
        var h = StableHospital();
        // The three days leave 200, 197 and 194, so 200 itself already counts as low and the
        // message repeats.
        h.hosHp = 203;
        Days(h, 3);
        Assert.Equal(3, Player.MessageIds.Count(id => id == "10"));
    }

    [Fact]
    public void The_father_dies_without_a_pill_and_nothing_can_bring_that_game_back()
    {
        var saves = GlobalData.SavePath();
        Directory.CreateDirectory(saves);
        foreach (var f in new[] { "SaveFile.sav", "SaveFile.bank", "BankFile.sav" })
            File.WriteAllText(Path.Combine(saves, f), "x");
        var h = StableHospital();
        // A loss of 3 on health 1 is held at 0, not -2. With no pill to use, the same step pauses
        // the game and empties the save folder filled above.
        h.hosHp = 1;

        Days(h, 1);
        Assert.True(h.isDead);
        Assert.Equal(0, h.hosHp);
        Assert.True(Spine.Pause);
        Assert.Empty(Directory.GetFiles(saves));
        var death = Assert.Single(Player.Messages, m => m.Id == "7");
        Assert.Equal("父亲因病去世", death.Text);
        Assert.Equal(MessageType.Hospital, death.Type);

        // the day's save, written after the hospital in the same day step, is removed at once
        File.WriteAllText(Path.Combine(saves, "SaveFile.sav"), "day save");
        Settle();
        Assert.Empty(Directory.GetFiles(saves));

        // no resume lifts the pause: an advert closing, a tip, regaining the focus
        Spine.PlayGame(false, false);
        Assert.True(Spine.Pause);

        death.Action!();
        Assert.Equal("游戏结束", DialogTitle);
        Assert.Equal("很遗憾，父亲因病去世", DialogText);
        Press("确定");
        Press("确定");
        Assert.Single(Spine.Calls, c => c == "over");

        Days(h, 1); // a day step after the end changes nothing
        Assert.Single(Player.Messages, m => m.Id == "7");
    }

    [Fact]
    public void Once_the_game_is_won_the_father_does_not_die()
    {
        // Level 50 in the robot's skills makes the game count as won here, so running out of
        // health brings neither the death flag nor its message.
        var robots = new RobotManager(Player);
        foreach (var s in robots.data.Skill) s.Lv = 50;
        Player.robotManage = robots;
        var h = StableHospital();
        h.hosHp = 1;
        Days(h, 1);
        Assert.False(h.isDead);
        Assert.DoesNotContain("7", Player.MessageIds);
    }

    [Fact]
    public void A_pill_at_full_health_is_refused_and_a_missing_pill_is_not_reported_as_used()
    {
        var h = StableHospital();
        Player.Collect["200"] = 1;
        Assert.False(h.UseLifeUp(1));
        Assert.Equal("目标状态稳定，无需使用", DialogText);
        CloseDialogs();
        Assert.Equal(1f, Player.GetCollectNum("200"));

        h.hosHp = 100;
        // Only pill 200 is held, so the call for the small one returns false without touching
        // health; the strong one then adds 500 to 100.
        Assert.False(h.UselittleLifeUp(1));
        Assert.Equal(100, h.hosHp);
        Assert.True(h.UseLifeUp(1));
        Assert.Equal(600, h.hosHp);
    }

    /// <summary>
    /// Prices grow by the table's percentage: 1000 to 1100, 2000 to 2200, and 1500 by way of 1650
    /// to 1700, a full hundred.
    /// </summary>
    [Theory]
    [InlineData("101", 2, 1100f)]
    [InlineData("102", 3, 2200f)]
    [InlineData("103", 1, 1700f)]
    public void A_technology_completes_after_its_days_and_raises_its_effect_and_its_fee(string id, int days, float nextPrice)
    {
        var h = StableHospital();
        Player.Money = 10000;
        Days(h, 3); // 1/4
        var price = h.GetDataById(id)!.Money;
        Assert.True(h.AddUpdata(id, Player.time, days));
        Assert.Equal(10000 - price, Player.Money);
        Assert.False(h.AddUpdata(id, Player.time, days)); // one upgrade per technology at a time
        Assert.False(DialogShown);
        Assert.True(h.AddUpdata("104", Player.time, 1)); // others run beside it

        Days(h, days - 1);
        Assert.Equal(0, h.GetDataById(id)!.Lv);
        Assert.NotNull(h.GetUpdateSATDate(id));
        Days(h, 1);
        Assert.Null(h.GetUpdateSATDate(id));
        var skill = h.GetDataById(id)!;
        Assert.Equal(1, skill.Lv);
        Assert.Equal(nextPrice, skill.Money);
        // The lookup and the saved list must share one object, or the new level would be missing
        // from the save.
        Assert.Same(skill, h.data.SkillItem.Single(s => s.Id == id));
        // Level 1 applies each technology's value once: loss 3 - 1 = 2, surgery 200 + 50 = 250,
        // medicine 5 + 2 = 7. The matching fee rises by 100 in each case.
        switch (id)
        {
            case "101":
                Assert.Equal(2, h.hosDown);
                Assert.Equal(200f, h.deMoney);
                break;
            case "102":
                Assert.Equal(250, h.hosSurgery);
                Assert.Equal(1100f, h.opMoney);
                break;
            case "103":
                Assert.Equal(7, h.hosMedcine);
                Assert.Equal(600f, h.medMoney);
                break;
        }
    }

    /// <summary>
    /// Level 3 starts without charm, level 4 needs 20 and level 9 needs 40; one point less is
    /// refused. The money is set high so that the price cannot be the reason.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(4, 19, false)]
    [InlineData(4, 20, true)]
    [InlineData(9, 39, false)]
    [InlineData(9, 40, true)]
    public void Technologies_from_level_four_need_charm(int level, int charm, bool starts)
    {
        var h = StableHospital();
        Player.Money = 1e6;
        Player.Charm = charm;
        h.GetDataById("101")!.Lv = level;
        Assert.Equal(starts, h.AddUpdata("101", Player.time, 2));
        if (!starts) Assert.Equal("魅力值未达到要求\n(魅力值可以通过拍卖行和机器人大赛获得)", DialogText);
    }

    [Fact]
    public void A_technology_beyond_the_personal_money_offers_the_angel_fund()
    {
        var h = StableHospital();
        Player.Money = 999;
        Assert.False(h.AddUpdata("101", Player.time, 2));
        Assert.Equal("个人资金不足，可从公司资金中转出到个人资金", DialogText);
        Assert.Equal(new[] { "取消", "天使资金" }, DialogButtons);
        Press("天使资金");
        Assert.Equal(new[] { "bar" }, Spine.Calls);
        Assert.False(DialogShown);
        Assert.Equal(999, Player.Money);
    }

    [Fact]
    public void Treatments_are_counted_for_achievements_only_while_someone_listens()
    {
        var h = StableHospital();
        h.data.NowState = HospitalManage.Worsened;
        // With no listener the treatment happens but TotalMedTime stays 0, so the later count
        // starts at 1. The state is set again below because medicine has made it stable.
        h.UseMedcine();
        Assert.Equal(0, h.data.TotalMedTime);
        var seen = new List<int>();
        h.JudgeMedTimes += seen.Add;
        h.JudgeOpTimes += n => seen.Add(100 + n);
        h.data.NowState = HospitalManage.Worsened;
        h.UseMedcine();
        h.UseOpeation();
        Assert.Equal(new[] { 1, 101 }, seen);
        Assert.Equal(1, h.data.TotalOpTime);
    }

    /// <summary>
    /// 3;5 gives 3 or 4, equal ends give that number, and a second number below the first gives the
    /// first.
    /// </summary>
    [Theory]
    [InlineData("3;5", new[] { 3, 4 })]
    [InlineData("3;3", new[] { 3 })]
    [InlineData("5;2", new[] { 5 })]
    public void A_range_cell_draws_from_its_first_number_up_to_but_not_including_its_second(string cell, int[] possible)
    {
        Table("Hosevent", $"""
            <Hosevent id="1" cd="{cell}" down="0;0" surgery="0;0" medcine="0;0" downup="0" surgeryup="0"/>
            <Hosevent id="2" cd="1;1" down="0;0" surgery="0;0" medcine="0;0" downup="0" surgeryup="0"/>
            """);
        var seen = new HashSet<int>();
        // Each new HospitalManage draws its WorsenDay; 60 draws make it practically certain that
        // both values of 3;5 turn up.
        for (int i = 0; i < 60; i++) seen.Add(new HospitalManage(Player).data.WorsenDay);
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
    }

    [Fact]
    public void A_saved_hospital_comes_back_with_its_research_and_gains_technologies_it_lacked()
    {
        var h = StableHospital();
        Player.Money = 5000;
        h.hosHp = 432;
        Assert.True(h.AddUpdata("103", Player.time, 1));
        var text = RecordJson.ToJson(h.Save());
        var record = RecordJson.FromJson<HospitalData>(text);
        // A record without 104 must be filled up on loading: the technology comes in at level 0
        // and joins the saved list as well.
        record.SkillItem.RemoveAll(s => s.Id == "104");

        var loaded = new HospitalManage(record, Player);
        Assert.Equal(432, loaded.hosHp);
        Assert.NotNull(loaded.GetUpdateSATDate("103"));
        Assert.Equal(0, loaded.GetDataById("104")!.Lv);
        Assert.Same(loaded.GetDataById("104"), loaded.data.SkillItem.Single(s => s.Id == "104"));

        var fresh = new HospitalManage(null, Player);
        Assert.Equal("1", fresh.State);
        Assert.Equal(1000, fresh.hosHp);
    }
}
