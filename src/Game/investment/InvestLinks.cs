using Engine;

namespace Game;

/// <summary>
/// What the investment screens ask of the rest of the game: the player, the dialog and its help texts, the shared
/// popups they open, the hub and the colours of a change.
/// </summary>
public static class InvestLinks
{
    /// <summary>The running game's player: the registered one, else the newest built.</summary>
    public static PlayerInfo? Player => ObjectManage.GM.GetObject<PlayerInfo>() ?? PlayerInfo.Instance;

    public static HintPanel? Hint => ObjectManage.GM.GetObject<HintPanel>();

    /// <summary>The help or refusal text of a "Describe" row with one "确定".</summary>
    public static void Describe(string key, string[]? args = null, Action? then = null)
    {
        if (Hint is { } hint) hint.ShowDescribeHint(key, args, then);
        else
        {
            Log.Info("describe " + key);
            then?.Invoke();
        }
    }

    /// <summary>A dialog with one "确定" that only closes it.</summary>
    public static void Notice(string title, string text) => EconomyDialog.Notice(title, text);

    /// <summary>The shared amount popup.</summary>
    public static ChangeValuePanel? AmountPopup =>
        GameLinks.Spine?.SharedPopup(ScreenName.ChangeValuePanel) as ChangeValuePanel
        ?? ObjectManage.GM.GetObject<ChangeValuePanel>();

    /// <summary>The company picker for a transfer into (or out of) a company; the chosen company opens the amount popup.</summary>
    public static void Transfer(bool into)
    {
        var picker = CompanyLinks.Picker;
        if (picker == null)
        {
            Log.Warning("transfers need the company picker");
            return;
        }
        picker.CreatPanel(into, company =>
        {
            if (into) AmountPopup?.ShowIntoMoney(company);
            else AmountPopup?.ShowOutMoney(company);
        });
    }

    /// <summary>The shared stock detail popup.</summary>
    public static StockInfoPanel? StockDetail =>
        GameLinks.Spine?.SharedPopup(ScreenName.StockInfoPanel) as StockInfoPanel
        ?? ObjectManage.GM.GetObject<StockInfoPanel>();

    /// <summary>The investment hub.</summary>
    public static InvestPanel? Hub => GameLinks.Spine?.investPanel as InvestPanel ?? ObjectManage.GM.GetObject<InvestPanel>();

    /// <summary>The head-up display, when a game runs.</summary>
    public static IHeadUpDisplay? Hud => GameLinks.Spine?.Hud;

    /// <summary>The colour of a change: red above zero, green below, black at zero.</summary>
    public static Color SignColor(double value) => value > 0 ? ConfigColor.red : value < 0 ? ConfigColor.greenColor : ConfigColor.Black;

    /// <summary>A change as a percent text: the fraction cut (not rounded) to four decimals, times 100, with <paramref name="format"/>.</summary>
    public static string CutPercent(float fraction, string format) => Num(MathF.Truncate(fraction * 10000) / 10000 * 100, format) + "%";

    /// <summary>A number in <paramref name="format"/> ("F2": two decimals), never "-0.00".</summary>
    public static string Num(double value, string format)
    {
        var text = value.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        return text.StartsWith('-') && text.Trim('-', '0', '.') == "" ? text[1..] : text;
    }

    /// <summary>
    /// The index of a market and today's change on two labels: the change as a percent with two decimals (cut, not
    /// rounded), the index with two decimals, both in the colour of the change; returns the change.
    /// </summary>
    public static float ShowIndex(StockListClass market, Label? change, Label? index)
    {
        var r = market.GetTodayAverage();
        var color = SignColor(r);
        if (change != null)
        {
            change.Text = CutPercent(r, "F2");
            change.Color = color;
        }
        if (index != null)
        {
            index.Text = Num(market.GetIndexNum(), "F2");
            index.Color = color;
        }
        return r;
    }

    public static bool Shown(BaseGmManage? screen) => screen is { IsAlive: true } && screen.IsActive();
}
