/*
 * Checks the money figures, date, difficulty label and navigation bar of HomeFrame. The
 * constructor launches the game, loads the view under the spine node, shows it and steps one
 * frame; xUnit builds a new instance for each test case, so none starts from the figures another
 * left behind. The money tests go through CountFlow, which sets a target and records the label
 * frame by frame, while the date tests advance the interface by seconds and compare the state
 * during and after the animation.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>The head-up display on its own: built from its layout and shown, after the start-up loaded the tables.</summary>
public class HomeFrameTests : StartupTest
{
    /// <summary>
    /// Assigned once in the constructor, after Launch, because the view is hung under Spine.Node
    /// and built from what the start-up loaded.
    /// </summary>
    private readonly HomeFrame _hud;

    public HomeFrameTests()
    {
        Launch();
        _hud = LoadResource.LoadResourceByPath<HomeFrame>(ResourcePath.UIPath, Spine.Node)!;
        _hud.ShowView();
        Frames(1);
    }

    /// <summary>
    /// Compares colours as whole bytes, so a rounding error left in a float channel at the end of a
    /// fade does not fail a test.
    /// </summary>
    private static (int, int, int, int) Bytes(Color c) => (c.R8, c.G8, c.B8, c.A8);

    private string Flow => _hud.labFlowMoney!.Text;

    /// <summary>The figure shown at each frame until the counting ends.</summary>
    private List<string> CountFlow(double money)
    {
        // The first entry is taken right after SetFlowMoney, before any frame passes, because that
        // call already makes the first step. The list therefore holds one entry more than the
        // frames waited.
        var shown = new List<string>();
        _hud.SetFlowMoney(money);
        shown.Add(Flow);
        // The bound of 500 frames turns a count that does not end into a failed assertion below
        // instead of an endless loop.
        for (var i = 0; i < 500 && _hud.IsCounting; i++)
        {
            Ui.Frames(1);
            shown.Add(Flow);
        }
        Assert.False(_hud.IsCounting);
        return shown;
    }

    private void SetFlowAtOnce(double money)
    {
        // Runs the whole count and drops the recorded figures, so the next change starts from a
        // settled amount with nothing pending.
        CountFlow(money);
        Assert.Equal(money, _hud.lastFloawMoney);
    }

    /// <summary>
    /// The difference is 50, and a hundredth of it would be half a unit, so the step is held at
    /// one: 1001 on the call, then 1002 up to 1049, and 1050 as the fiftieth figure.
    /// </summary>
    [Fact]
    public void A_small_rise_counts_one_unit_a_frame()
    {
        SetFlowAtOnce(1000);
        var shown = CountFlow(1050);
        Assert.Equal(Enumerable.Range(1001, 49).Select(v => v.ToString()).Append("1050"), shown);
    }

    /// <summary>
    /// The step is 100000 / 100 = 1000. The call itself shows 99000, the 99th figure is 1000 and
    /// the 100th is 0, which gives the count of 100.
    /// </summary>
    [Fact]
    public void A_fall_to_zero_counts_a_hundredth_a_frame()
    {
        SetFlowAtOnce(100000);
        var shown = CountFlow(0);
        Assert.Equal("99000", shown[0]);
        Assert.Equal("1000", shown[^2]);
        Assert.Equal("0", shown[^1]);
        Assert.Equal(100, shown.Count);
    }

    /// <summary>
    /// From 1000 to 2000 the step is 10, so the call shows 1010. The second call comes while that
    /// count is still running: it takes 2000 as reached and adds the new step of (3000 - 2000) /
    /// 100 = 10, giving 2010 and not 1020.
    /// </summary>
    [Fact]
    public void A_second_change_jumps_to_the_first_target_and_counts_from_there()
    {
        SetFlowAtOnce(1000);
        _hud.SetFlowMoney(2000);
        Assert.Equal("1010", Flow);
        _hud.SetFlowMoney(3000);
        Assert.Equal("2010", Flow);
        Assert.Equal(10, _hud.flowOffest);
    }

    /// <summary>
    /// The amounts are chosen to strain the stepping. 16777216 is 2 to the 24th, where floats lie
    /// two apart, and near 1e17 doubles lie 16 apart, so a step of one is lost there. The last row
    /// falls through zero into a debt.
    /// </summary>
    [Theory]
    [InlineData(16777216d, 16777316d)] // single precision cannot add 1 here
    [InlineData(1e17, 1e17 + 64)]      // nor can double precision: the figure still arrives
    [InlineData(5e11, -3e9)]
    public void Every_amount_counts_to_its_exact_target(double from, double to)
    {
        SetFlowAtOnce(from);
        var shown = CountFlow(to);
        Assert.Equal(ToolExent.ToUnitString(to, "F2"), shown[^1]);
        Assert.Equal(to, _hud.lastFloawMoney);
        // About a hundred steps cover any distance; the two spare frames leave room for rounding
        // in the step.
        Assert.True(shown.Count <= 102, $"{shown.Count} frames");
    }

    /// <summary>
    /// The flow label must still read 0 afterwards, which shows that the two figures do not share a
    /// target or a label.
    /// </summary>
    [Fact]
    public void Company_money_counts_on_its_own_label()
    {
        _hud.SetFixedMoney(250);
        Frames(120);
        Assert.Equal("250", _hud.labFiexdMoney!.Text);
        Assert.Equal("0", Flow);
    }

    /// <summary>
    /// AddDeglet is called twice on purpose: the figure must still end at 500 after a single
    /// payment of 500.
    /// </summary>
    [Fact]
    public void Money_events_of_the_player_reach_the_figures_once()
    {
        AssetsLoadScript.Single.StartLoadDiffeicultyData(DifficultyMode.Easy);
        var player = new PlayerInfo(Unit.StartTime);
        _hud.AddDeglet();
        _hud.AddDeglet();
        player.GetMoney(500);
        Frames(150);
        Assert.Equal("500", Flow);
        // A second 500 is paid while the view is hidden. flowMoney still reads 500 after ShowView,
        // so hiding cuts the view off from the event and showing it again does not by itself catch
        // up.
        _hud.HideView();
        player.GetMoney(500);
        Frames(5);
        _hud.ShowView();
        Assert.Equal(500, _hud.flowMoney);
    }

    /// <summary>
    /// The step from 31 January to 1 February changes day and month together but not the year, so
    /// both numbers roll while the year label stays.
    /// </summary>
    [Fact]
    public void The_day_and_month_roll_from_their_old_numbers()
    {
        _hud.SetYearMonthDay(new DateTime(1970, 1, 31));
        // The resting height has to be read before SetDayChange, which moves the label away from
        // it at once.
        var restY = _hud.labday!.Node.AnchoredPosition.Y;
        _hud.SetDayChange(new DateTime(1970, 2, 1));
        var time = _hud.labday.Node.Parent!;
        // The real labels carry the new numbers from the start, and the outgoing ones sit on
        // temporary DayOld and MonthOld nodes beside them until the roll ends.
        Assert.Equal("1", _hud.labday.Text);
        Assert.Equal("31", time.Find("DayOld")!.GetComponent<Label>()!.Text);
        Assert.Equal("2", _hud.labmonth!.Text);
        Assert.Equal("1", time.Find("MonthOld")!.GetComponent<Label>()!.Text);
        Assert.Equal(restY - HomeFrame.RollDistance, _hud.labday.Node.AnchoredPosition.Y, 1);
        Assert.Equal("考拉70", _hud.labyear!.Text);
        Ui.Advance(1.2f);
        Assert.Null(time.Find("DayOld"));
        Assert.Null(time.Find("MonthOld"));
        Assert.Equal(restY, _hud.labday.Node.AnchoredPosition.Y, 1);
        Assert.Equal(Bytes(ConfigColor.Black), Bytes(_hud.labday.Color));
    }

    /// <summary>
    /// Unlike the day, the year keeps its old text at first and swaps it during the fade: at 0.55
    /// seconds it reads 71, and by 1.15 seconds it is back to full black. The number shown is the
    /// year less 1900.
    /// </summary>
    [Fact]
    public void A_new_year_fades_the_year_out_and_back_in()
    {
        _hud.SetYearMonthDay(new DateTime(1970, 12, 31));
        _hud.SetDayChange(new DateTime(1971, 1, 1));
        Assert.Equal("考拉70", _hud.labyear!.Text);
        Ui.Advance(0.55f);
        Assert.Equal("考拉71", _hud.labyear.Text);
        Ui.Advance(0.6f);
        Assert.Equal(Bytes(ConfigColor.Black), Bytes(_hud.labyear.Color));
        Assert.Equal("1", _hud.labday!.Text);
        Assert.Equal("1", _hud.labmonth!.Text);
    }

    [Theory]
    [InlineData(1970)]
    [InlineData(2069)] // "考拉169": a wider year number
    public void The_difficulty_label_stands_right_after_the_year_without_a_gap(int year)
    {
        _hud.SetDifficult();
        _hud.SetYearMonthDay(new DateTime(year, 12, 31));
        _hud.SetDayChange(new DateTime(year + 1, 1, 1));
        Ui.Advance(1.2f); // the year fades out and in
        var yearLabel = _hud.labyear!;
        // The text is measured with unlimited width so that it does not wrap, since the label's
        // own rectangle need not end where its last character does.
        float yearEnd = yearLabel.Node.WorldRect.XMin + yearLabel.GetLayout(float.PositiveInfinity, yearLabel.FontSize).Width;
        float gap = _hud.labDifficult!.Node.WorldRect.XMin - yearEnd;
        Assert.InRange(gap, 0, 1);
        // The gap was measured to the left edge of the node, which is where the text begins only
        // if it is aligned left.
        Assert.Equal(TextAnchor.MiddleLeft, _hud.labDifficult.Alignment);
    }

    /// <summary>
    /// The mode must be set before SetDifficult, which builds the text from it. The value 7 has no
    /// name and leaves the brackets empty.
    /// </summary>
    [Theory]
    [InlineData(0, "年(简单)")]
    [InlineData(1, "年(困难)")]
    [InlineData(2, "年(噩梦)")]
    [InlineData(7, "年()")]
    public void Difficulty_label(int difficulty, string text)
    {
        Unit.nowDifficulty = (DifficultyMode)difficulty;
        _hud.SetDifficult();
        Assert.Equal(text, _hud.labDifficult!.Text);
    }

    /// <summary>
    /// State 5 is tried after state 1, so the text it must leave alone differs from the one the
    /// label starts with.
    /// </summary>
    [Fact]
    public void Recording_label_by_state_and_unknown_states_leave_it()
    {
        var label = _hud.btnShare!.Node.Find("Text")!.GetComponent<Label>()!;
        Assert.Equal("开始录屏", label.Text);
        _hud.ResetBtnShareText(1);
        Assert.Equal("结束录屏", label.Text);
        _hud.ResetBtnShareText(5);
        Assert.Equal("结束录屏", label.Text);
        _hud.ResetBtnShareText(2);
        Assert.Equal("上热门", label.Text);
    }

    /// <summary>
    /// Screen 2 has no button of its own: no child's name equals null, so the loop then expects all
    /// the highlights to be off.
    /// </summary>
    [Theory]
    [InlineData(0, "btnCompany")]
    [InlineData(1, "btnHospital")]
    [InlineData(2, null)]
    [InlineData(3, "btnBar")]
    [InlineData(4, "btnInvest")]
    [InlineData(5, "btnStoreroom")]
    public void One_navigation_button_is_highlighted(int screen, string? lit)
    {
        _hud.InitButtons(screen);
        var bar = _hud.NavigationBar!;
        foreach (var b in bar.Children)
            Assert.Equal(b.Name == lit, b.Find("Image")!.ActiveSelf);
    }

    [Fact]
    public void The_navigation_bar_hides_with_its_separator()
    {
        _hud.SetButton(false);
        Assert.False(_hud.NavigationBar!.ActiveSelf);
        Assert.False(_hud.Node.Find("line")!.ActiveSelf);
        _hud.SetButton(true);
        Assert.True(_hud.NavigationBar.ActiveSelf);
    }

    /// <summary>
    /// Zero gives an empty text and not a single 〇.
    /// </summary>
    [Fact]
    public void Chinese_digits_digit_by_digit()
    {
        Assert.Equal("一九七〇", HomeFrame.ToChineseDigits(1970));
        Assert.Equal("", HomeFrame.ToChineseDigits(0));
    }
}
