/*
 * Tests the popup in which an amount is chosen, mainly for moving money between the player and a
 * company. A test sets the money held, opens the popup in one mode, changes the count by steppers
 * or scrollbar, and confirms. It then compares the money on both sides, the company's statistics
 * and any dialog with amounts worked out by hand. Transfers are counted in units of 10,000, so the
 * limit is the number of whole units held by the paying side.
 */
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>
/// Food is the company and Player the person of these transfers; both come from the base class, as
/// do the helpers for taps and texts.
/// </summary>
public class AmountPopupTests : InvestScreensTest
{
    private readonly ChangeValuePanel _popup;

    public AmountPopupTests()
    {
        _popup = Popup<ChangeValuePanel>();
    }

    private void Step(string button) => Tap(_popup, button);

    /// <summary>
    /// This is the text on screen with its unit, such as "11万"; the bare count is in _popup.num.
    /// </summary>
    private string Num => Text(_popup, "Num");

    private void Ok() => Tap(_popup, "OK");

    [Fact]
    public void The_popup_registers_itself_and_opens_each_mode_with_its_title_steps_and_parts()
    {
        Assert.Same(_popup, ObjectManage.GM.GetObject<ChangeValuePanel>());
        Assert.False(_popup.Node.ActiveSelf);

        _popup.ShowIntoMoney(Food);
        Settle();
        Assert.Equal(("转入", "0万"), (Text(_popup, "title"), Num));
        Assert.Equal(new[] { "-10", "-1", "+1", "+10" }, new[] { "Minus10", "Minus1", "Add1", "Add10" }.Select(b => Text(_popup, b + "/Text")));
        Assert.True(N(_popup, "Commpany").ActiveSelf);
        Assert.True(N(_popup, "info").ActiveSelf);
        Assert.Equal("", Text(_popup, "Total"));
        // The company's money stands on the first line and the player's on the second; the "over"
        // label uses the same order.
        Assert.Equal("30000\n20000", Text(_popup, "Commpany/now"));
        Tap(_popup, "Cancel");
        Assert.False(_popup.Node.ActiveSelf);
        Assert.False(N(_popup, "info").ActiveSelf);

        var stock = Player.stock.stocklist[0];
        _popup.ShowRaw("购买股票", stock, false);
        Settle();
        Assert.Equal(("购买股票", "0"), (Text(_popup, "title"), Num));
        // The same four buttons count shares in this mode, so their labels and step sizes change
        // with it.
        Assert.Equal(new[] { "-1000", "-100", "+100", "+1000" }, new[] { "Minus10", "Minus1", "Add1", "Add10" }.Select(b => Text(_popup, b + "/Text")));
        Assert.False(N(_popup, "Commpany").ActiveSelf);
        Assert.False(N(_popup, "info").ActiveSelf);
        Assert.Equal($"单价:{stock.sellPrice:F2}\n总价:0", Text(_popup, "Total"));
        Tap(_popup, "Cancel");

        _popup.ShowSetBackTime(null);
        Settle();
        Assert.Equal(("时间机器", "0", "回溯天数:"), (Text(_popup, "title"), Num, Text(_popup, "Total")));
        Assert.False(N(_popup, "Commpany").ActiveSelf);
        // With null passed in, this mode leaves nothing for the general refresh to call.
        Assert.Null(_popup.OnRefresh);

        // The dark mask does nothing.
        Ui.ClickAt(new System.Numerics.Vector2(30, 30));
        Settle();
        Assert.True(_popup.isShow);
    }

    /// <summary>
    /// 9,999 holds no whole unit, so the limit is 0. The bar shows count over limit and has to stay
    /// at 0 even though that limit gives it nothing to divide by.
    /// </summary>
    [Fact]
    public void Below_ten_thousand_the_transfer_in_counts_nothing_and_the_bar_stays()
    {
        Player.UseMoney(Player.flowMoney - 9999);
        _popup.ShowIntoMoney(Food);
        Settle();
        foreach (var b in new[] { "Add1", "Add10", "Minus1", "Add1" })
        {
            Step(b);
            Assert.Equal("0万", Num);
            Assert.Equal(0, _popup.sbChange!.Value);
        }
    }

    [Fact]
    public void Steppers_count_within_the_limit_and_move_the_bar_and_a_held_stepper_repeats_until_released()
    {
        Player.GetMoney(1_000_000 - Player.flowMoney); // 100 units
        _popup.ShowIntoMoney(Food);
        Settle();
        Step("Add10");
        Step("Add1");
        Assert.Equal("11万", Num);
        // 11 of 100 units put the bar at 0.11. The two steps of -10 that follow would reach -9,
        // and the count stops at 0.
        Assert.Equal(0.11f, _popup.sbChange!.Value, 4);
        Step("Minus10");
        Step("Minus10");
        Assert.Equal("0万", Num);

        // At the press, after 500 ms, then every 50 ms: 10 + 10 + 9 × 10 within 990 ms.
        Hold(N(_popup, "Add10"), 990);
        // The repeats add up to 110, which the limit cuts to 100. Three steps back then give the
        // 70 from which the next hold starts.
        Assert.Equal(100, _popup.num); // never beyond the 100 units personal money holds
        Assert.Null(_popup.ChangeNum);
        Step("Minus10");
        Step("Minus10");
        Step("Minus10");
        Hold(N(_popup, "Add1"), 600);
        Assert.Equal(70 + 1 + 1 + 2, _popup.num); // press, 500 ms, 550 ms, 600 ms
        // Another second after the release must add nothing, which shows that the repeat has
        // ended.
        Clock.Advance(1000);
        Ui.Frames(3);
        Assert.Equal(74, _popup.num);
    }

    [Fact]
    public void Closing_the_popup_while_a_stepper_is_held_ends_the_repeat()
    {
        Player.GetMoney(1_000_000);
        _popup.ShowIntoMoney(Food);
        Settle();
        var at = Engine.UiDriver.CenterOf(N(_popup, "Add1"));
        Ui.Frames(1);
        // The press is never released in this test, so only closing the popup can stop the repeat.
        Ui.PressAt(at);
        Clock.Advance(600);
        Ui.Frames(1);
        // Confirms that the repeat was running before the popup closes; without it the final
        // checks could pass on a hold that never began.
        Assert.NotNull(_popup.ChangeNum);
        _popup.HideView();
        Settle();
        long n = _popup.num;
        Clock.Advance(1000);
        Ui.Frames(3);
        Assert.Equal(n, _popup.num);
        Assert.Null(_popup.ChangeNum);
    }

    [Fact]
    public void The_scrollbar_picks_a_share_of_the_limit_while_dragged_and_ignores_values_set_by_code()
    {
        Player.GetMoney(1_000_000 - Player.flowMoney);
        _popup.ShowIntoMoney(Food);
        Settle();
        DragBar(N(_popup, "Scrollbar"), 0.5f);
        // Half of 100 units is 50. The range leaves room for the pixel positions of the drag.
        Assert.InRange(_popup.num, 45, 55);
        Assert.Equal(_popup.num + "万", Num);
        long dragged = _popup.num;
        // The steppers move the bar by code as well, so only a drag may change the count;
        // otherwise each step would feed back into it.
        _popup.sbChange!.Value = 1;
        Assert.Equal(dragged, _popup.num);
        DragBar(N(_popup, "Scrollbar"), 0.2f);
        Assert.InRange(_popup.num, 15, 25);
        DragBar(N(_popup, "Scrollbar"), 1.2f); // past the end: all of it
        Assert.Equal(100, _popup.num);
    }

    /// <summary>
    /// Three units take 30,000 from the player, and the 5% fee leaves 28,500 in the preview.
    /// </summary>
    [Fact]
    public void A_transfer_in_takes_whole_ten_thousands_and_credits_the_company_less_its_entry_fee()
    {
        Player.GetMoney(100_000 - Player.flowMoney);
        Food.intoFee = 5;
        double before = Food.money;
        _popup.ShowIntoMoney(Food);
        Settle();
        Step("Add1");
        Step("Add1");
        Step("Add1");
        Assert.Equal(Food.money.ToUnitString() + "\n10.00万", Text(_popup, "Commpany/now"));
        Assert.Equal((before + 28500).ToUnitString() + "\n70000", Text(_popup, "Commpany/over"));
        Assert.Equal("5%", Text(_popup, "Commpany/ratio"));
        Ok();
        Assert.False(_popup.Node.ActiveSelf);
        // The factor lies slightly below 0.01, so the credit is about 28,499.9994 and not the
        // 28,500 of the preview. The comparison to six decimals tells the two apart.
        double credit = 30000 * 95 * 0.009999999776482582;
        Assert.Equal(70000, Player.flowMoney);
        Assert.Equal(before + credit, Food.money, 6);
        Assert.True(credit < 28500);
        // The statistics book what the company received after the fee, not the 30,000 that were
        // paid.
        Assert.Equal(credit, Food.companyData.NowStatisticData.InComeAccountIn, 6);
        Assert.False(DialogShown);
    }

    [Fact]
    public void A_transfer_in_that_personal_money_no_longer_covers_is_refused_with_the_angel_fund_road()
    {
        Player.GetMoney(50_000 - Player.flowMoney);
        double company = Food.money;
        _popup.ShowIntoMoney(Food);
        Settle();
        Step("Add1");
        Step("Add1");
        Step("Add1");
        // The count was valid when chosen, but only 10,000 are left for a transfer of 30,000. The
        // money must therefore be checked again on OK, and a refusal must change neither side nor
        // the statistics.
        Player.UseMoney(40_000); // spent while the popup stood open
        Ok();
        Assert.False(_popup.Node.ActiveSelf); // closed behind the dialog
        Assert.True(DialogShown);
        Assert.Equal(("提示", ChangeValuePanel.NoPersonalMoneyText), (DialogTitle, DialogText));
        Assert.Equal(new[] { "取消", "天使资金" }, DialogButtons);
        Assert.Equal(10_000, Player.flowMoney);
        Assert.Equal(company, Food.money);
        Assert.Equal(0, Food.companyData.NowStatisticData.InComeAccountIn);
        Press("取消");
        Assert.False(DialogShown);
    }

    /// <summary>
    /// One step of 10 is cut to the 5 units held. After 20,000 are spent, the refresh lowers the
    /// count to 3 and renews the personal money on the label.
    /// </summary>
    [Fact]
    public void The_general_refresh_keeps_a_transfer_within_the_money_held_now()
    {
        Player.GetMoney(50_000 - Player.flowMoney);
        _popup.ShowIntoMoney(Food);
        Settle();
        Hold(N(_popup, "Add10"), 10);
        Assert.Equal(5, _popup.num);
        Player.UseMoney(20_000);
        _popup.OnRefresh!();
        Assert.Equal("3万", Num);
        Assert.Equal("30000", Text(_popup, "Commpany/now").Split('\n')[1]);
    }

    /// <summary>
    /// 11 units are 110,000, and the fee of 20% leaves 88,000. Being above 100,000, the amount is
    /// also outside the tax card's reach.
    /// </summary>
    [Fact]
    public void A_transfer_out_pays_the_player_less_the_exit_fee()
    {
        Food.money = 500_000;
        Food.outFee = 20;
        double personal = Player.flowMoney;
        _popup.ShowOutMoney(Food);
        Settle();
        Assert.Equal("转出", Text(_popup, "title"));
        Step("Add10");
        Step("Add1");
        Assert.Equal("20%", Text(_popup, "Commpany/ratio"));
        Assert.Equal("39.00万\n" + (personal + 88000).ToUnitString(), Text(_popup, "Commpany/over"));
        Ok();
        Assert.Equal(390_000, Food.money);
        // Here the statistics book the full amount that left the company, before the fee.
        Assert.Equal(110_000, Food.companyData.NowStatisticData.OutNumTransferout);
        // The payment is rounded to two decimals, so about 87,999.998 becomes 88,000.00; the
        // credit of a transfer in is not rounded like this.
        Assert.Equal(personal + Math.Round(110_000 * 80 * 0.009999999776482582, 2, MidpointRounding.ToEven), Player.flowMoney, 6);
    }

    /// <summary>
    /// Ten units are exactly 100,000, the largest amount the card covers. One unit more pays the
    /// full fee, and the card remains for a later transfer.
    /// </summary>
    [Theory]
    [InlineData(10, true, "10%(减税卡生效中)", 90_000.00, false)]  // 100000 with the card: the lower fee, the card used up
    [InlineData(11, true, "20%", 88_000.00, true)]               // above 100000: the full fee, the card kept
    [InlineData(10, false, "20%", 80_000.00, false)]
    public void The_tax_card_lowers_the_fee_of_one_transfer_out_of_at_most_100000(int units, bool card, string ratio, double paid, bool cardAfter)
    {
        Food.money = 1_000_000;
        Food.outFee = 20;
        Player.setting.Userevenue = card;
        double personal = Player.flowMoney;
        _popup.ShowOutMoney(Food);
        Settle();
        // Each call adds one unit without a tap, which reaches the amounts on both sides of the
        // limit exactly.
        for (int i = 0; i < units; i++) _popup.SetNum!(1);
        Assert.Equal(ratio, Text(_popup, "Commpany/ratio"));
        Ok();
        Assert.Equal(personal + paid, Player.flowMoney, 1);
        Assert.Equal(cardAfter, Player.setting.Userevenue);
    }

    /// <summary>
    /// Confirming a count of 0 closes the popup without a dialog or a booking, yet it still spends
    /// the card.
    /// </summary>
    [Fact]
    public void A_transfer_out_of_nothing_moves_nothing_and_uses_the_tax_card_up()
    {
        Player.setting.Userevenue = true;
        double company = Food.money, personal = Player.flowMoney;
        _popup.ShowOutMoney(Food);
        Settle();
        Ok();
        Assert.False(Player.setting.Userevenue);
        Assert.False(_popup.isShow);
        Assert.Equal((company, personal), (Food.money, Player.flowMoney));
        Assert.Equal(0, Food.companyData.NowStatisticData.OutNumTransferout);
        Assert.False(DialogShown);
    }

    /// <summary>
    /// The step of 10 is cut to the 5 units the company holds, and its money then falls to 20,000.
    /// OK checks it again and refuses with a plain notice, which unlike a refused transfer in
    /// offers no other source of money.
    /// </summary>
    [Fact]
    public void A_transfer_out_beyond_the_company_money_is_refused()
    {
        Food.money = 50_000;
        _popup.ShowOutMoney(Food);
        Settle();
        Step("Add10");
        Assert.Equal("5万", Num);
        Food.money = 20_000; // spent by its lines while the popup stood open
        Ok();
        Assert.True(DialogShown);
        Assert.Equal(("提示", ChangeValuePanel.NoCompanyMoneyText), (DialogTitle, DialogText));
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Assert.Equal(20_000, Food.money);
        Assert.Equal(0, Food.companyData.NowStatisticData.OutNumTransferout);
        Press("确定");
        Assert.False(DialogShown);
    }
}
