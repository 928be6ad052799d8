/*
 * Checks the price chart first as plain numbers from StockChart.Build, then as drawn by the stock
 * detail popup. Build takes the reference price, the closes, the current price and two sizes, and
 * yields points as fractions of the chart along with its scale and extremes. The popup test sets
 * the stock's fields before Show, and after changing them again calls RefreshLine, then compares
 * labels, marker and guides with the same fractions turned into positions.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.Investment;

public class StockChartTests : InvestScreensTest
{
    /// <summary>
    /// Width of one close as a share of the chart: 120 closes fill 0.9 of it, so one takes 0.0075.
    /// </summary>
    private const float Cell = 0.9f / 120;

    [Fact]
    public void A_single_close_gives_its_point_and_the_price_just_after_it()
    {
        var c = StockChart.Build(10, new[] { 10f }, 11, 360, 36);
        Assert.Equal(2, c.Points.Count);
        Assert.Equal(Cell, c.Points[0].xValue, 6);
        Assert.Equal(2 * Cell, c.Points[1].xValue, 6);
        Assert.Equal(0.5f, c.Points[0].yValue, 5); // the reference sits at half the height
        Assert.Equal(c.YOf(11), c.Points[1].yValue, 6);
    }

    [Fact]
    public void Closes_at_or_below_zero_are_left_out_but_keep_their_place()
    {
        var c = StockChart.Build(5, new[] { 5f, 0f, -1f, 6f }, 6, 360, 36);
        // The closes 5 and 6 stand at places 1 and 4, and the price follows at 5; the two skipped
        // closes still use up places 2 and 3.
        Assert.Equal(new[] { Cell, 4 * Cell, 5 * Cell }, c.Points.Select(p => p.xValue), new FloatNear(1e-6f));
    }

    [Fact]
    public void With_120_closes_the_price_sits_just_past_the_last_close()
    {
        var closes = Enumerable.Repeat(10f, 120).ToArray();
        var c = StockChart.Build(10, closes, 10, 360, 36);
        Assert.Equal(121, c.Points.Count);
        // The price is point 121, so it lies at 0.9075 and still inside the chart.
        Assert.Equal(0.9f * 121 / 120, c.Points[^1].xValue, 6);
    }

    /// <summary>
    /// The half span is the largest distance from the reference, at least a fifth of it, plus a
    /// tenth. With 9 and 11 the distance 1 is raised to 2, giving 2.2 and a range of 7.8 to 12.2.
    /// With a price of 4 the distance is 6, giving 6.6 and a range of 3.4 to 16.6.
    /// </summary>
    [Theory]
    [InlineData(new[] { 9f, 11f }, 10f, 0.22f)]        // within a fifth: the chart spans ±22 % of the reference
    [InlineData(new[] { 9f, 15f, 7f }, 10f, 0.55f)]    // the farthest close, 15, sets the half span 5 (+10 %)
    [InlineData(new[] { 10f }, 4f, 0.66f)]             // the price farther still
    public void The_scale_keeps_every_value_in_with_a_tenth_to_spare(float[] closes, float price, float halfShare)
    {
        var c = StockChart.Build(10, closes, price, 360, 36);
        Assert.Equal(10, c.Cells);
        Assert.Equal(10 - 10 * halfShare, c.Bottom, 3);
        Assert.Equal(10 + 10 * halfShare, c.Bottom + c.Cells * c.Step, 3);
        Assert.All(c.Points, p => Assert.InRange(p.yValue, 0f, 1f));
    }

    [Fact]
    public void The_lowest_and_highest_are_the_first_of_their_value_and_the_price_beats_them_only_strictly()
    {
        var c = StockChart.Build(10, new[] { 9f, 12f, 8f, 12f, 8f }, 12, 360, 36);
        // The second number is the index among the closes. The price of 12 only equals the close
        // at index 1 and so does not replace it; below, 13 is higher and gets the index after the
        // last close, 2.
        Assert.Equal((8f, 2), c.Lowest);
        Assert.Equal((12f, 1), c.Highest);
        var d = StockChart.Build(10, new[] { 9f, 12f }, 13, 360, 36);
        Assert.Equal((13f, 2), d.Highest);
    }

    [Fact]
    public void The_detail_chart_marks_the_price_and_labels_its_high_and_low_points_with_the_highest_and_lowest_prices_ever()
    {
        var detail = Popup<StockInfoPanel>();
        var s = Player.stock.stocklist[0];
        s.stock.conterPrice = 10;
        s.stock.History = new List<float> { 10, 12, 9 };
        s.stock.SellNum = 11;
        s.stock.pastMaxPrice = 12.7f; // a price between two closes, above every close shown
        s.stock.pastMinPrice = 8.456f; // long ago, before the closes shown
        detail.Show(s);
        Settle();
        var line = detail.linePanel!;
        // Three closes and the current price.
        Assert.Equal(4, line.Lines[0].Count);
        Assert.Equal(detail.chart!.Step, line.ValueStep);
        Assert.Equal(MathF.Round(detail.chart.Bottom * 100) / 100, line.BottomValue);
        Assert.Equal(line.Node.Size.X / 120, line.CellWidth, 4);

        var high = detail.listtemp[0];
        var low = detail.listtemp[1];
        Assert.Equal(("12.70", ConfigColor.red), (high.Text, high.Color));
        Assert.Equal(("8.46", ConfigColor.greenColor), (low.Text, low.Color));
        Assert.True(high.Node.LocalPosition.Y > low.Node.LocalPosition.Y);
        var marker = line.Node.Find("red")!;
        Assert.True(marker.ActiveSelf);
        var (w, h) = (line.Node.Size.X, line.Node.Size.Y);
        // Positions count from the centre of the node, so a fraction y becomes -h/2 + h * y, and
        // 0.5 lands on 0. Across, the price is the fourth point and stands four cells from the
        // left edge.
        Assert.Equal(-h / 2 + h * detail.dataList[^1].yValue, marker.LocalPosition.Y, 3);
        Assert.Equal(-w / 2 + w * 4 * Cell, marker.LocalPosition.X, 3);

        // The guides: the centre line at the reference, every second row beside it.
        Assert.Equal(0, line.Node.Find("zhong")!.LocalPosition.Y, 3);
        Assert.Equal(new[] { -108f, -36f, 36f, 108f }, Enumerable.Range(1, 4).Select(i => line.Node.Find("xu_" + i)!.LocalPosition.Y), new FloatNear(0.01f));

        // A flat stock: one label only.
        s.stock.History = new List<float> { 10 };
        s.stock.SellNum = 10;
        detail.RefreshLine();
        Assert.False(high.Node.ActiveSelf);
        Assert.True(low.Node.ActiveSelf);
        Assert.Equal(ConfigColor.Black, low.Color);
    }

    /// <summary>
    /// Lets xUnit compare sequences of floats within a tolerance.
    /// </summary>
    private sealed class FloatNear(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values that count as equal must share a hash, and nearness gives no groups to hash by,
        /// so one constant serves for all.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
