/*
 * Plays four days in a running game so that there are snapshots to go back to, then works the
 * amount popup by tapping its buttons. The popup is one shared object held by Center, so the tests
 * read its state directly after each tap. The item's charge is counted in AchievesManage as well
 * as in the player's collection, and the tests compare both to see when a use is really paid for.
 */
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>The time machine in the running game: the spine's amount popup, the snapshot ring and the item that opens it.</summary>
public class TimeMachineTests : SpineTest
{
    private readonly AchievesManage _keeper;
    private readonly PlayerInfo _p;
    private readonly ChangeValuePanel _popup;

    public TimeMachineTests()
    {
        _keeper = new AchievesManage();
        _p = StartNewGame();
        _popup = (ChangeValuePanel)Center.popups[ScreenName.ChangeValuePanel];
        PlayDays(4);
        CloseDialogs();
    }

    private void Tap(string path) => Tap(_popup.Node.Find(path)!);

    [Fact]
    public void The_spine_makes_the_shared_popups_of_the_investment_screens()
    {
        Assert.IsType<ChangeValuePanel>(Center.popups[ScreenName.ChangeValuePanel]);
        Assert.IsType<StockInfoPanel>(Center.popups[ScreenName.StockInfoPanel]);
        Assert.IsType<InvestPanel>(Center.investPanel);
        Assert.Same(_popup, ObjectManage.GM.GetObject<ChangeValuePanel>());
    }

    [Fact]
    public void The_day_count_reaches_the_snapshots_kept_and_no_day_does_nothing()
    {
        int kept = _p.GetBankDays();
        Assert.True(kept >= 3);
        bool ran = false;
        _popup.ShowSetBackTime(() => ran = true);
        Settle();
        Assert.Equal("0", _popup.Node.Find("Num")!.GetComponent<Engine.Label>()!.Text);
        // Zero days are chosen here, so OK closes the popup without running the callback or
        // dropping a snapshot.
        Tap("OK");
        Assert.False(ran);
        Assert.False(_popup.isShow);
        Assert.Equal(kept, _p.GetBankDays());

        _popup.ShowSetBackTime(null);
        Settle();
        Tap("Add10");
        // A step of ten must stop at the snapshots kept, with sbChange at its full value of 1.
        Assert.Equal(kept, _popup.backDays);
        Assert.Equal(1f, _popup.sbChange!.Value);
        Tap("Minus1");
        Assert.Equal(kept - 1, _popup.backDays);
    }

    [Fact]
    public void With_the_item_the_game_goes_back_after_the_item_is_used_up_and_saved()
    {
        _keeper.Timebacknum = 1;
        // This turns the charge counted in the keeper into an item the player holds.
        _p.NewGameAddCollect(false);
        Assert.Equal(1, _p.GetCollectNum(Unit.timeback));
        var today = _p.time;
        // False here does not mean refusal: the popup opens and the use waits for its OK.
        Assert.False(_p.UseCollect(Unit.timeback, 1));
        Settle();
        Assert.True(_popup.isShow);
        Assert.Equal("时间机器", _popup.labTitle!.Text);
        Assert.Equal(1, _p.GetCollectNum(Unit.timeback)); // nothing taken before the confirm

        Tap("Add1");
        Tap("Add1");
        Tap("OK");
        Assert.Equal(today.AddDays(-2), _p.time);
        Assert.Equal(0, _keeper.Timebacknum);
        Assert.Equal(0, _p.GetCollectNum(Unit.timeback)); // the day gone back to had it, the record says it is used
        Assert.False(_popup.isShow);
    }

    [Fact]
    public void Cancelling_the_time_machine_keeps_the_item()
    {
        _keeper.Timebacknum = 1;
        _p.NewGameAddCollect(false);
        _p.UseCollect(Unit.timeback, 1);
        Settle();
        // A day is chosen first, so Cancel has a real request to drop.
        Tap("Add1");
        Tap("Cancel");
        Assert.Equal(1, _p.GetCollectNum(Unit.timeback));
        Assert.Equal(1, _keeper.Timebacknum);
    }
}
