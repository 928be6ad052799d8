using System.Globalization;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The price chart of the tuning screen: the closes and the current value as points over 90 % of a chart of
/// <see cref="Slots"/> closes, scaled so that the reference sits at half the height and the half-height spans 1.1
/// times the half range: the range factor times the reference, widened to the farthest close and to the current value.
/// </summary>
public sealed class TuningChart
{
    public int Slots { get; private init; }

    /// <summary>Grid rows of the chart (at least one).</summary>
    public int Rows { get; private init; }

    /// <summary>The value of one grid row.</summary>
    public float Step { get; private init; }

    /// <summary>The value at the bottom of the chart.</summary>
    public float Bottom { get; private init; }

    /// <summary>The closes above 0, then the current value, as fractions of the chart's width and height.</summary>
    public List<ChartPoint> Points { get; } = new();

    /// <summary>The point of the current value.</summary>
    public ChartPoint Current => Points[^1];

    /// <summary>
    /// Scales the chart of <paramref name="closes"/> (oldest first) and <paramref name="current"/> around
    /// <paramref name="reference"/> with the range factor <paramref name="factor"/>, for a chart of <paramref name="slots"/>
    /// closes, <paramref name="height"/> high with grid rows of <paramref name="cellHeight"/>. When everything sits on
    /// the reference and the factor gives no range, a range of 1 % of the reference (0.01 at least) keeps the line flat
    /// in the middle.
    /// </summary>
    public static TuningChart Compute(float reference, IReadOnlyList<float> closes, float current, float factor, int slots,
                                      float height, float cellHeight)
    {
        float far = 0, distance = 0;
        if (closes.Count > 0)
        {
            far = closes[0];
            distance = MathF.Abs(far - reference);
            foreach (var c in closes)
                if (MathF.Abs(c - reference) > distance) (far, distance) = (c, MathF.Abs(c - reference));
        }
        var half = reference * factor;
        if (MathF.Abs(far - reference) > half) half = MathF.Abs(far - reference);
        if (MathF.Abs(current - reference) > half) half = MathF.Abs(current - reference);
        if (!(half > 0) || !float.IsFinite(half)) half = Math.Max(MathF.Abs(reference) * 0.01f, 0.01f);
        var rows = cellHeight > 0 ? Math.Max(1, (int)(height / cellHeight)) : 1;
        var step = half * 1.1f / (rows * 0.5f);
        var bottom = reference - rows * 0.5f * step;
        slots = Math.Max(1, slots);
        var chart = new TuningChart { Slots = slots, Rows = rows, Step = step, Bottom = bottom };
        for (int j = 0; j < closes.Count; j++)
            if (closes[j] > 0) chart.Points.Add(new ChartPoint(chart.XOf(j), chart.YOf(closes[j])));
        chart.Points.Add(new ChartPoint(chart.XOf(closes.Count), chart.YOf(current)));
        return chart;
    }

    /// <summary>The fraction of the width of close number <paramref name="k"/> (from 0).</summary>
    public float XOf(int k) => 0.9f / Slots * (k + 1);

    /// <summary>The fraction of the height at which <paramref name="value"/> sits.</summary>
    public float YOf(float value) => (value - Bottom) / Step / Rows;

    /// <summary>
    /// Draws the chart on its widget: cell width, value step and bottom (to the hundredth, for the unit labels), the
    /// points as line 0, and the marker "red", when the chart has one, on the current point.
    /// </summary>
    public void Draw(LineChart widget)
    {
        var size = widget.Node.Size;
        widget.CellWidth = size.X / Slots;
        widget.ValueStep = Step;
        widget.BottomValue = MathF.Round(Bottom * 100) / 100;
        widget.ShowUnitLabels = true;
        widget.SetLine(0, Points);
        if (widget.Node.Find("red") is { } red)
        {
            red.AnchoredPosition = new Vector2(-size.X / 2 + size.X * Current.X, -size.Y / 2 + size.Y * Current.Y);
            red.LocalScale = Vector2.One;
        }
    }

    /// <summary>
    /// Places the chart's guide lines once: "zhong" (when the chart has it) at the middle row, and the dashed line
    /// "xu_{n}" at every second row, n = row / 2; a missing dashed line is a layout fault (logged).
    /// </summary>
    public static void PlaceGuides(LineChart widget)
    {
        var node = widget.Node;
        var h = node.Size.Y;
        var cell = widget.CellHeight;
        var rows = cell > 0 ? Math.Max(1, (int)(h / cell)) : 1;
        if (node.Find("zhong") is { } middle)
        {
            middle.AnchoredPosition = new Vector2(0, -h / 2 + cell * (rows / 2) + 10);
            middle.LocalScale = Vector2.One;
        }
        for (int j = 2; j < rows; j += 2)
        {
            if (j == rows / 2) continue;
            var name = "xu_" + (j / 2).ToString(CultureInfo.InvariantCulture);
            if (node.Find(name) is not { } line)
            {
                Log.Error($"chart {node.Path} has no guide line {name}");
                continue;
            }
            line.AnchoredPosition = new Vector2(0, cell * j - h / 2 + 10);
            line.LocalScale = Vector2.One;
        }
    }

    /// <summary>
    /// A rate as the screens show it: truncated to ten-thousandths, in percent with the given decimals, and "%".
    /// </summary>
    public static string Percent(float rate, string format) =>
        ((int)(rate * 10000) / 10000f * 100).ToString(format, CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Today's index change (two decimals, "%") and the index (two decimals) of the tuning market on two labels, both
    /// in the colour of the change; returns the change.
    /// </summary>
    public static float ShowIndex(StockListDemoClass market, Label? change, Label? index)
    {
        var r = market.GetTodayAverage();
        var color = SignColor(r);
        if (change != null)
        {
            change.Text = Percent(r, "F2");
            change.Color = color;
        }
        if (index != null)
        {
            index.Text = market.GetIndexNum().ToString("F2", CultureInfo.InvariantCulture);
            index.Color = color;
        }
        return r;
    }

    /// <summary>Red for a rise, green for a fall, black for no change.</summary>
    public static Color SignColor(float rate) => rate > 0 ? ConfigColor.red : rate < 0 ? ConfigColor.greenColor : ConfigColor.Black;
}
