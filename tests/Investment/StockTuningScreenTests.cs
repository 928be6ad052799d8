/*
 * Runs the tuning screen from its real layout and checks what it shows against the tuning market
 * behind it. The constructor instantiates the layout, takes the market instance and runs two
 * frames, so a test starts with the day's first tick already done. Tests then tap nodes by path,
 * or call the market or the detail view directly, and compare labels, colours and chart points
 * with the model's values. The random source is seeded by the base class, yet most market figures
 * are read from the model instead of being written as numbers.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Investment;

/// <summary>The tuning screen from its layout, headless: its button panel, views, popup, buttons and charts.</summary>
public class StockTuningScreenTests : TuningTest
{
    private readonly DemoInvestPanel _screen;
    private readonly StockListDemoClass _m;

    public StockTuningScreenTests()
    {
        var canvas = Canvas();
        // The layout comes before the market is read: the base class only loads tables, and the
        // instance taken next must be the one this screen is wired to.
        _screen = Host.Layouts.Instantiate("Prefab/UI/DemoInvestPanel", canvas).GetComponent<DemoInvestPanel>()!;
        _m = StockListDemoClass.Instance!;
        Ui.Frames(2);
    }

    /// <summary>
    /// A wrong path fails with its name in the message, where a plain lookup would end in a null
    /// reference.
    /// </summary>
    private Node N(string path) => _screen.Node.Find(path) ?? throw new InvalidOperationException("no " + path);

    private string Text(string path) => N(path).GetComponent<Label>()!.Text;

    private Color ColorOf(string path) => N(path).GetComponent<Label>()!.Color;

    private void Tap(string path) => Tap(N(path));

    /// <summary>
    /// Looks at the node's own flag only, so a node under a hidden parent can still count as shown.
    /// </summary>
    private bool Shown(string path) => N(path).ActiveSelf;

    private void Type(string field, string text)
    {
        // The tap gives the field the focus, and Enter ends the entry so that the text is taken
        // over.
        Tap(field);
        Ui.Type(text);
        Ui.Key(Key.Enter);
    }

    [Fact]
    public void The_screen_opens_on_its_button_panel_with_the_index_and_wires_itself_into_the_market()
    {
        Assert.True(Shown("Buttons"));
        Assert.False(Shown("StockPanel"));
        Assert.False(Shown("StockInfoPanel"));
        Assert.False(Shown("StockUnluck"));
        Assert.False(Shown("StockDemoPanel"));
        Assert.Same(_screen, _m._investPanel);
        Assert.Same(_screen.demopanel, _m._demopanel);
        Assert.Same(_screen.infopanel, _m._infopanel);
        Assert.Equal(_m.GetIndexNum().ToString("F2", System.Globalization.CultureInfo.InvariantCulture), Text("Buttons/BtnStock/info/allnum"));
        Assert.Equal(1, _m.stocknum); // the first fixed step ran the day's first tick
        Assert.Equal(InvestLinks.CutPercent(_m.GetTodayAverage(), "F2"), Text("Buttons/BtnStock/info/zhishu"));
        var chart = N("Buttons/BtnStock/LineChart").GetComponent<LineChart>()!;
        Assert.Equal(2, chart.Lines[0].Count); // the one close and the current point
    }

    [Theory]
    [InlineData("Buttons/BtnStock/LineChart")]
    [InlineData("StockInfoPanel/LineChart")]
    public void The_guide_lines_stand_at_the_reference_and_at_every_second_row(string path)
    {
        // All heights are compared in world coordinates, so the chart's middle is converted once
        // and the guides are measured from it.
        var chart = N(path);
        var (h, cell) = (chart.Size.Y, chart.GetComponent<LineChart>()!.CellHeight);
        var r = chart.Rect;
        var centre = chart.LocalToWorld(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)).Y;
        float Y(string guide) => N(path + "/" + guide + "/Line").Position.Y;
        // Ten whole rows put the reference at row 5. The four other guides then stand 2, 4, 6 and
        // 8 rows above the bottom edge, which is centre - h / 2.
        Assert.Equal(10, (int)(h / cell));
        Assert.Equal(centre, Y("zhong"), 2);
        for (int n = 1; n <= 4; n++) Assert.Equal(centre - h / 2 + cell * 2 * n, Y("xu_" + n), 2);
    }

    [Fact]
    public void The_frame_loop_runs_the_tuning_clock_and_a_tick_redraws_the_shown_screen()
    {
        // At speed 10 a day lasts one second, so 1.2 seconds pass exactly one day's end.
        _m.ChangADaySpeed(10);
        Ui.Advance(1.2f);
        Assert.Equal(new DateTime(1, 1, 2), _m.time);
        // Read after the frames have run: the labels must match the latest tick, and both take
        // their colour from this one rate.
        var r = _m.GetTodayAverage();
        Assert.Equal(InvestLinks.CutPercent(r, "F2"), Text("Buttons/BtnStock/info/zhishu"));
        Assert.Equal(InvestLinks.SignColor(r), ColorOf("Buttons/BtnStock/info/zhishu"));
        Assert.Equal(InvestLinks.SignColor(r), ColorOf("Buttons/BtnStock/info/allnum"));
    }

    [Fact]
    public void The_speed_buttons_keep_the_speed_between_one_and_ten_and_set_the_day_length_again()
    {
        // Already at the lowest speed, so the tap must change nothing. The day length is 10
        // seconds divided by the speed.
        Tap("Bottom/Btnjian");
        Assert.Equal(1, _screen.speed);
        Assert.Equal(10, _m.oneday);
        // Twelve taps from 1 would reach 13; the speed must stop at 10, which gives a day of 10 /
        // 10 = 1 second.
        for (int i = 0; i < 12; i++) Tap("Bottom/Btnjia");
        Assert.Equal(10, _screen.speed);
        Assert.Equal(1, _m.oneday, 4);
        _m.oneday = 3; // pressed at the limit, the market's day length is set from the speed again
        Tap("Bottom/Btnjia");
        Assert.Equal(1, _m.oneday, 4);
        Tap("Bottom/Btnfuyuan");
        Assert.Equal(1, _screen.speed);
        Assert.Equal(10, _m.oneday);
    }

    [Fact]
    public void Back_goes_from_the_detail_view_to_the_list_and_from_the_list_to_the_panel_and_nowhere_else()
    {
        // On the button panel there is nothing to go back to, so it must stay as it is.
        Tap("Bottom/Back");
        Assert.True(Shown("Buttons"));
        Tap("Buttons/BtnStock");
        Assert.False(Shown("Buttons"));
        Assert.True(Shown("StockPanel"));
        // Only active rows count; pooled rows that are not in use would spoil the number.
        var rows = N("StockPanel/StockList/Scroll View/Viewport/Content").Children.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(_m.stocklist.Count, rows.Count);
        Assert.Equal(_m.stocklist[1].name, rows[1].Find("name")!.GetComponent<Label>()!.Text);
        Ui.Click(rows[1]);
        Settle();
        Assert.False(Shown("StockPanel"));
        Assert.True(Shown("StockInfoPanel"));
        Assert.Same(_m.stocklist[1], _screen.infopanel!.stockinfo);
        Assert.Equal(_m.stocklist[1].name, Text("StockInfoPanel/name"));
        Tap("Bottom/Back");
        Assert.True(Shown("StockPanel"));
        Assert.False(Shown("StockInfoPanel"));
        Tap("Bottom/Back");
        Assert.True(Shown("Buttons"));
        Assert.False(Shown("StockPanel"));

        // The unlock view is not left by the bottom Back; it closes by its own ok and back
        // buttons.
        Tap("Buttons/Btnunluck");
        Tap("Bottom/Back");
        Assert.True(Shown("StockUnluck"));
        Assert.False(Shown("Buttons"));
    }

    [Fact]
    public void The_unlock_view_lists_only_stocks_not_listed_and_lists_the_chosen_ones_in_the_order_chosen()
    {
        // Listed before the view opens, so this stock must be missing from the offer as well as
        // the starting ones.
        _m.UnlockTock("3");
        Tap("Buttons/Btnunluck");
        var content = N("StockUnluck/bg/Viewport/Content");
        var listed = _m.stocklist.Select(s => s.id).ToHashSet();
        // The sequence is compared, not just the set, so the offer must keep the order of the
        // table.
        var offered = new XmlData(ConfigName.DefaultComDemo).dataList.Select(r => r["id"]).Where(id => !listed.Contains(id)).ToList();
        Assert.Equal(offered.Select(id => "item_" + id), content.Children.Select(c => c.Name));
        Assert.All(content.Children, c => Assert.False(c.Find("choose")!.ActiveSelf));

        // Chosen out of table order on purpose: 7, 2, 5 and 5 again must leave 7, 2, and the
        // stocks are appended to the market in that order.
        Tap("StockUnluck/bg/Viewport/Content/item_7");
        Tap("StockUnluck/bg/Viewport/Content/item_2");
        Tap("StockUnluck/bg/Viewport/Content/item_5");
        Tap("StockUnluck/bg/Viewport/Content/item_5"); // chosen twice: out again
        Assert.True(N("StockUnluck/bg/Viewport/Content/item_7/choose").ActiveSelf);
        Assert.False(N("StockUnluck/bg/Viewport/Content/item_5/choose").ActiveSelf);
        Assert.Equal(new[] { "7", "2" }, _screen.unlucks);
        var before = _m.stocklist.Count;
        Tap("StockUnluck/ok");
        Assert.Equal(new[] { "7", "2" }, _m.stocklist.Skip(before).Select(s => s.id));
        Assert.True(Shown("Buttons"));
        Assert.False(Shown("StockUnluck"));

        Tap("Buttons/Btnunluck");
        // Opening the view again must drop the former choice, or 7 and 2 would still be in it.
        Assert.Empty(_screen.unlucks);
        Tap("StockUnluck/bg/Viewport/Content/item_5");
        // Leaving by back discards the choice, so stock 5 stays unlisted.
        Tap("StockUnluck/back");
        Assert.Null(_m.GetStockById("5"));
        Assert.True(Shown("Buttons"));
    }

    [Fact]
    public void The_fast_forward_popup_starts_empty_runs_the_days_typed_and_brings_the_panel_back()
    {
        Tap("Buttons/BtnSetTime");
        Assert.True(Shown("StockDemoPanel"));
        Assert.False(Shown("Buttons"));
        Assert.All(new[] { "year", "month", "day" }, f => Assert.Equal("", N("StockDemoPanel/bg/panel/" + f).GetComponent<InputField>()!.Text));
        // Thirty days from 1 January end on 31 January.
        Type("StockDemoPanel/bg/panel/day", "30");
        Tap("StockDemoPanel/ok");
        Settle();
        Assert.False(Shown("StockDemoPanel"));
        Assert.True(Shown("Buttons"));
        Assert.Equal(new DateTime(1, 1, 31), _m.time);
        var chart = N("Buttons/BtnStock/LineChart").GetComponent<LineChart>()!;
        Assert.Equal(31, chart.Lines[0].Count); // 30 closes and the current point in slot 31
        // The limit of 30 days gives each close a slot of 0.9 / 30, so the thirtieth, at index 29,
        // ends at 0.9 of the width. The current point lies beyond it.
        Assert.Equal(0.9f, chart.Lines[0][29].X, 4);

        // The fields must be empty again, and leaving by back must not run the clock.
        Tap("Buttons/BtnSetTime");
        Assert.Equal("", N("StockDemoPanel/bg/panel/day").GetComponent<InputField>()!.Text);
        Tap("StockDemoPanel/back");
        Settle();
        Assert.False(Shown("StockDemoPanel"));
        Assert.True(Shown("Buttons"));
        Assert.Equal(new DateTime(1, 1, 31), _m.time);
    }

    [Fact]
    public void The_range_fields_set_the_chart_factors_and_an_empty_field_leaves_them()
    {
        // Announces the conversion error that the text abc, typed further down, will log.
        ExpectLogError(MyConvert.ErrorText);
        // Applied with an empty field: the factor keeps its starting value of 0.2 and is not set
        // to 0.
        Tap("Buttons/Btndapan");
        Assert.Equal(0.2f, _screen.dapancontent);
        // The field holds a percentage, so 50 becomes 0.5.
        Type("Buttons/dapan", "50");
        Tap("Buttons/Btndapan");
        Assert.Equal(0.5f, _screen.dapancontent);
        var chart = N("Buttons/BtnStock/LineChart").GetComponent<LineChart>()!;
        var rows = (int)(chart.Node.Size.Y / chart.CellHeight);
        // Half the rows must span at least 0.5 * 1.1 = 0.55 of the reference. It is a lower bound
        // because a value farther away widens the chart; 0.01 allows for float error.
        Assert.True(chart.ValueStep * rows / 2 >= 0.55f * _m.stocklistData.conterPrice - 0.01f);

        Type("Buttons/stock", "abc");
        Tap("Buttons/BtnXiangqing");
        Assert.Equal(0, _screen.infopanel!.content); // text that is no number counts as 0
        Assert.Contains("StringToIntErr", Logged);
    }

    [Fact]
    public void The_detail_view_shows_the_stocks_figures_and_marks_its_lowest_and_highest_close()
    {
        // Twenty days give the chart closes to mark. The detail view is then opened directly,
        // without going through the list.
        _m.DemoStockTest("", "", "20");
        var s = _m.stocklist[0];
        _screen.infopanel!.InitShow(s);
        Assert.Equal("持有量:0", Text("StockInfoPanel/info/have"));
        Assert.Equal("交易量" + s.Dailynum().ToUnitString(""), Text("StockInfoPanel/info/Now"));
        Assert.Equal("成交价:0.00", Text("StockInfoPanel/info/today"));
        Assert.Equal("总价值:0", Text("StockInfoPanel/info/Get"));
        Assert.Equal("历史最高价:" + s.stock.pastMaxPrice.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), Text("StockInfoPanel/data/pastmax"));
        Assert.Equal("盈亏:0.0%", Text("StockInfoPanel/data/yingli"));
        Assert.Equal(ConfigColor.Black, ColorOf("StockInfoPanel/data/yingli"));
        Assert.Equal("涨跌:" + InvestLinks.CutPercent(s.GetRateOfRise(), "F1"), Text("StockInfoPanel/data/zhang"));
        Assert.Equal(InvestLinks.SignColor(s.GetRateOfRise()), ColorOf("StockInfoPanel/data/nowparice"));

        var labels = _screen.infopanel.listtemp.Where(l => l.ActiveSelf).ToList();
        var closes = s.history;
        // The closes come from the simulated market: if all are equal, lowest and highest are the
        // same close and one label is enough.
        Assert.Equal(closes.Min() == closes.Max() ? 1 : 2, labels.Count);
        // The name tells the labels apart: dataitem_1 is the lowest close and dataitem_0 the
        // highest.
        var low = labels.Single(l => l.Name == "dataitem_1");
        // The label is cut to hundredths, not rounded: a close of 9.876 would read 9.87.
        Assert.Equal((MathF.Truncate(closes.Min() * 100) / 100).ToString("F2", System.Globalization.CultureInfo.InvariantCulture),
            low.GetComponent<Label>()!.Text);
        if (labels.Count == 2)
        {
            var high = labels.Single(l => l.Name == "dataitem_0");
            Assert.True(high.AnchoredPosition.Y - low.AnchoredPosition.Y > low.Size.Y + 10 - 0.01f || high.AnchoredPosition.Y > low.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void A_stock_listed_by_hand_shows_its_one_close_the_current_point_and_the_low_label_alone()
    {
        // The market has ten days behind it before stock 2 is listed, so its single close shows
        // that it does not inherit that length.
        _m.DemoStockTest("", "", "10");
        _m.UnlockTock("2");
        var s = _m.GetStockById("2")!;
        _screen.infopanel!.InitShow(s);
        var chart = N("StockInfoPanel/LineChart").GetComponent<LineChart>()!;
        Assert.Equal(2, chart.Lines[0].Count);
        var shown = _screen.infopanel.listtemp.Where(l => l.ActiveSelf).ToList();
        // With one close the lowest and the highest coincide, and the low label is the one that
        // stays.
        Assert.Single(shown);
        Assert.Equal("dataitem_1", shown[0].Name);
        // the low label is the close itself: not below the reference, so it keeps the label colour
        Assert.NotEqual(ConfigColor.greenColor, shown[0].GetComponent<Label>()!.Color);
    }

    [Fact]
    public void Close_labels_move_apart_and_take_the_colours_of_their_side_of_the_reference()
    {
        _m.DemoStockTest("", "", "3");
        var s = _m.stocklist[0];
        // Reference and closes are set before the view is opened, because the labels are placed
        // from them. The lowest lies 0.01 under the reference and the highest 0.01 over it, so one
        // must be green and the other red.
        s.stock.conterPrice = 10;
        s.stock.History.Clear();
        s.stock.History.AddRange(new[] { 9.99f, 10.01f, 10f });
        _screen.infopanel!.InitShow(s);
        var low = _screen.infopanel.listtemp.Single(l => l.ActiveSelf && l.Name == "dataitem_1");
        var high = _screen.infopanel.listtemp.Single(l => l.ActiveSelf && l.Name == "dataitem_0");
        Assert.Equal(ConfigColor.greenColor, low.GetComponent<Label>()!.Color);
        Assert.Equal(ConfigColor.red, high.GetComponent<Label>()!.Color);
        // Closes 0.02 apart lie almost at the same height on the chart, so a gap of a full label
        // height shows that the labels were pushed apart.
        Assert.True(high.AnchoredPosition.Y - low.AnchoredPosition.Y >= low.Size.Y);
    }

    [Fact]
    public void Hidden_views_ignore_refreshes_and_the_list_head_follows_the_index_with_its_arrow()
    {
        // A refresh must not make a hidden view appear.
        _screen.demopanel!.RefreshView();
        Assert.False(Shown("StockPanel"));
        Tap("Buttons/BtnStock");
        // Run with the list open and no refresh from the test, so the head has to follow the
        // market by itself. A rate of zero shows neither arrow.
        _m.DemoStockTest("", "", "4");
        var r = _m.GetTodayAverage();
        Assert.Equal(InvestLinks.CutPercent(r, "F2"), Text("StockPanel/StockList/Head/ratio"));
        Assert.Equal(r > 0, Shown("StockPanel/StockList/Head/up"));
        Assert.Equal(r < 0, Shown("StockPanel/StockList/Head/down"));
        Assert.Equal(InvestLinks.SignColor(r), ColorOf("StockPanel/StockList/Head/indexNum"));
    }
}
