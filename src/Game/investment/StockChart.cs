namespace Game;

/// <summary>
/// The price chart of a stock (and of the index): the day closes and the current price as points over 90 % of the
/// chart's width, 120 closes wide, scaled so that the reference price sits at half the height and every value
/// shown fits with a tenth to spare.
/// </summary>
public sealed class StockChart
{
    /// <summary>Closes the chart is wide for.</summary>
    public const int Span = 120;

    /// <summary>The share of the width the closes use.</summary>
    public const float Width = 0.9f;

    /// <summary>The reference price (the centre line).</summary>
    public float Reference { get; private init; }

    /// <summary>Half the value range shown: at least a fifth of the reference.</summary>
    public float Half { get; private init; }

    /// <summary>Grid rows of the chart.</summary>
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
    /// <paramref name="reference"/>, for a chart of height <paramref name="height"/> with grid rows of <paramref name="cellHeight"/>.
    /// </summary>
    public static StockChart Build(float reference, IReadOnlyList<float> closes, float price, float height, float cellHeight)
    {
        var far = closes.Count > 0 ? closes[0] : reference;
        foreach (var c in closes)
            if (MathF.Abs(c - reference) > MathF.Abs(far - reference)) far = c;
        var half = 0.2f * reference;
        if (MathF.Abs(far - reference) > half) half = MathF.Abs(far - reference);
        if (MathF.Abs(price - reference) > half) half = MathF.Abs(price - reference);
        if (!(half > 0)) half = 1; // a reference of 0 and nothing off it: any scale shows the flat line
        int cells = cellHeight > 0 ? Math.Max(1, (int)(height / cellHeight)) : 1;
        var step = half * 1.1f / (cells * 0.5f);
        var bottom = reference - cells * 0.5f * step;
        var chart = new StockChart { Reference = reference, Half = half, Cells = cells, Step = step, Bottom = bottom };
        chart.Plot(closes, price);
        return chart;
    }

    /// <summary>The fraction of the height at which <paramref name="value"/> sits.</summary>
    public float YOf(float value) => (value - Bottom) / Step / Cells;

    /// <summary>The fraction of the width of close number <paramref name="k"/> (from 0).</summary>
    public static float XOf(int k) => Width / Span * (k + 1);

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
}
