using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The price chart of a stock or of the index, in the game and on the tuning screen: the day closes and the current
/// price as points over 90 % of a chart of <see cref="Slots"/> closes, scaled so that the reference price sits at half
/// the height and the half height spans 1.1 times the half range: the range factor times the reference, widened to
/// the farthest close and to the current price. The game's charts use a fifth of the reference over 120 closes.
/// </summary>
public sealed class StockChart
{
    /// <summary>Closes the game's charts are wide for.</summary>
    public const int Span = 120;

    /// <summary>The share of the reference that the game's charts span at least, either side.</summary>
    public const float RangeFactor = 0.2f;

    /// <summary>The share of the width the closes use.</summary>
    public const float Width = 0.9f;

    /// <summary>The reference price (the centre line).</summary>
    public float Reference { get; private init; }

    /// <summary>Half the value range shown: at least the range factor times the reference.</summary>
    public float Half { get; private init; }

    /// <summary>Closes the chart is wide for.</summary>
    public int Slots { get; private init; }

    /// <summary>Grid rows of the chart (at least one).</summary>
    public int Cells { get; private init; }

    /// <summary>The value of one grid row.</summary>
    public float Step { get; private init; }

    /// <summary>The value at the bottom of the chart.</summary>
    public float Bottom { get; private init; }

    /// <summary>The chart's points, as fractions of its width and height: every close above 0, then the current price.</summary>
    public List<StockInfoPanel.DataSturt> Points { get; } = new();

    /// <summary>The lowest and the highest value shown, and the index of their points in <see cref="Points"/>.</summary>
    public (float Value, int Point) Lowest { get; private set; }
    public (float Value, int Point) Highest { get; private set; }

    /// <summary>
    /// Scales the chart of <paramref name="closes"/> (oldest first) and the current <paramref name="price"/> around
    /// <paramref name="reference"/> with the range factor <paramref name="factor"/>, for a chart of
    /// <paramref name="slots"/> closes, <paramref name="height"/> high with grid rows of <paramref name="cellHeight"/>.
    /// When everything sits on the reference and the factor gives no range, a range of 1 % of the reference (0.01 at
    /// least) keeps the line flat in the middle.
    /// </summary>
    public static StockChart Build(float reference, IReadOnlyList<float> closes, float price, float height, float cellHeight,
                                   float factor = RangeFactor, int slots = Span)
    {
        var far = closes.Count > 0 ? closes[0] : reference;
        foreach (var c in closes)
            if (MathF.Abs(c - reference) > MathF.Abs(far - reference)) far = c;
        var half = reference * factor;
        if (MathF.Abs(far - reference) > half) half = MathF.Abs(far - reference);
        if (MathF.Abs(price - reference) > half) half = MathF.Abs(price - reference);
        if (!(half > 0) || !float.IsFinite(half)) half = Math.Max(MathF.Abs(reference) * 0.01f, 0.01f);
        int cells = cellHeight > 0 ? Math.Max(1, (int)(height / cellHeight)) : 1;
        var step = half * 1.1f / (cells * 0.5f);
        var bottom = reference - cells * 0.5f * step;
        var chart = new StockChart
        {
            Reference = reference, Half = half, Slots = Math.Max(1, slots), Cells = cells, Step = step, Bottom = bottom,
        };
        chart.Plot(closes, price);
        return chart;
    }

    /// <summary>Scales the chart for <paramref name="widget"/> (its height and grid rows) and draws it there.</summary>
    public static StockChart Draw(LineChart widget, float reference, IReadOnlyList<float> closes, float price,
                                  float factor = RangeFactor, int slots = Span)
    {
        var chart = Build(reference, closes, price, widget.Node.Size.Y, widget.CellHeight, factor, slots);
        chart.Draw(widget);
        return chart;
    }

    /// <summary>The fraction of the height at which <paramref name="value"/> sits.</summary>
    public float YOf(float value) => (value - Bottom) / Step / Cells;

    /// <summary>The fraction of the width of close number <paramref name="k"/> (from 0).</summary>
    public float XOf(int k) => Width / Slots * (k + 1);

    private void Plot(IReadOnlyList<float> closes, float price)
    {
        int lowPoint = -1, highPoint = -1;
        float low = 0, high = 0;
        for (int k = 0; k < closes.Count; k++)
        {
            var c = closes[k];
            if (!(c > 0)) continue; // a close at or below 0 is left out; the positions keep counting it
            Points.Add(new StockInfoPanel.DataSturt(XOf(k), YOf(c)));
            if (lowPoint < 0 || c < low) (low, lowPoint) = (c, Points.Count - 1);
            if (highPoint < 0 || c > high) (high, highPoint) = (c, Points.Count - 1);
        }
        Points.Add(new StockInfoPanel.DataSturt(XOf(closes.Count), YOf(price)));
        var last = Points.Count - 1;
        if (lowPoint < 0 || price < low) (low, lowPoint) = (price, last);
        if (highPoint < 0 || price > high) (high, highPoint) = (price, last);
        Lowest = (low, lowPoint);
        Highest = (high, highPoint);
    }

    /// <summary>
    /// Hands the chart to its widget: the cell width of one close, the value step and the bottom value (to the
    /// hundredth, for the unit labels), the points as line 0, and the marker "red", when the chart has one, on the
    /// current price.
    /// </summary>
    public void Draw(LineChart widget)
    {
        var size = widget.Node.Size;
        widget.CellWidth = size.X / Slots;
        widget.ValueStep = Step;
        widget.BottomValue = MathF.Round(Bottom * 100) / 100;
        widget.SetLine(0, Points.Select(p => new ChartPoint(p.xValue, p.yValue)));
        widget.ShowUnitLabels = true;
        if (widget.Node.Find("red") is { } marker) // only a stock's own chart marks the price now
        {
            var current = Points[^1];
            marker.SetActive(true);
            marker.AnchoredPosition = new Vector2(-size.X / 2 + size.X * current.xValue, -size.Y / 2 + size.Y * current.yValue);
            marker.LocalScale = Vector2.One;
        }
    }

    /// <summary>
    /// The guide lines of a chart, laid once: the centre line "zhong" (when the chart has it) at the reference, half
    /// the height, and the dashed line "xu_{n}" at every second grid row beside it, n = row / 2; a missing dashed line
    /// is a layout fault (logged).
    /// </summary>
    public static void PlaceGuides(LineChart widget)
    {
        var node = widget.Node;
        var (h, cell) = (node.Size.Y, widget.CellHeight);
        if (cell <= 0) return;
        var rows = (int)(h / cell);
        if (node.Find("zhong") is { } centre) Guide(centre, -h / 2 + cell * (rows / 2)); // optional, see above
        for (int j = 2; j < rows; j += 2)
        {
            if (j == rows / 2) continue;
            var name = "xu_" + (j / 2).ToString(CultureInfo.InvariantCulture);
            if (node.Find(name) is { } line) Guide(line, cell * j - h / 2);
            else Log.Error($"chart {node.Path} has no guide line {name}");
        }
    }

    private static void Guide(Node line, float y)
    {
        line.SetActive(true);
        line.AnchoredPosition = new Vector2(0, y);
        line.LocalScale = Vector2.One;
    }
}
