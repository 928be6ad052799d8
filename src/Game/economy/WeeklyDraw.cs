namespace Game;

/// <summary>The weekly markets (branches, talent, partners) redraw when their last draw is absent or a week old.</summary>
internal static class WeeklyDraw
{
    public const int Days = 7;

    /// <summary>Whether a draw dated <paramref name="last"/> is due on <paramref name="today"/>: no date, or 7 or more whole days.</summary>
    public static bool Due(SaveTime? last, DateTime today)
        => last == null || (today.Date - ToolExent.ToDateTime(last)).TotalDays >= Days;
}
