using Engine;

namespace Game;

/// <summary>
/// What both line cards share: the closing panel with its bar, its two texts and the cancel button, the
/// close button's paid closing, and the product icon.
/// </summary>
public abstract class LineCard : BaseGmManage
{
    public PlayerInfo? play;
    public XmlData itemdata = null!;

    /// <summary>The two texts of the closing bar (over the bar and over its fill).</summary>
    public Label[] closeProgressTexts = Array.Empty<Label>();

    protected Node? panel;
    protected Node? closePanel;
    protected Image? icon;
    protected Image? closeFill;
    protected Image? closeIcon;
    protected Label? closeNum;
    protected Label? closeCost;
    protected Label? closeMaintenance;
    protected Label? closeProductName;

    /// <summary>The line shown.</summary>
    public abstract Industry? Line { get; }

    protected abstract bool IsSales { get; }

    /// <summary>Finds the children shared by both cards; <paramref name="panelName"/> is the working panel.</summary>
    protected void FindShared(string panelName)
    {
        itemdata = new XmlData(ConfigName.Item);
        panel = Node.Require(panelName);
        closePanel = Node.Require("closePanel");
        icon = Node.Require<Image>(panelName + "/icon");
        closeFill = Node.Require<Image>("closePanel/progress/progress");
        closeIcon = Node.Require<Image>("closePanel/icon");
        closeNum = L("closePanel/numText");
        closeCost = L("closePanel/costText");
        closeMaintenance = L("closePanel/maintenanceText");
        closeProductName = L("closePanel/productNameText");
        closeProgressTexts = new[] { L("closePanel/progress/Text"), L("closePanel/progress/progress/Text") };
        Bind("closePanel/cancelBtn", CancelClosing);
    }

    protected Label L(string path) => Node.Require<Label>(path);

    protected void Bind(string path, Action action) => Node.Require<ButtonExtend>(path).onClick_AddListener(action);

    protected static void Set(Label? label, string text) => IndustryInfo.SetText(label, text);

    protected Company? Com => Line?.com;

    protected PlayerInfo? Player => play ?? Line?.player;

    protected string ProductName => LineCardRules.ItemName(itemdata, Line?.productId);

    protected Sprite? ProductIcon()
    {
        var id = Line?.productId;
        if (id == null) return null;
        var cell = itemdata.ContainsKey(id) ? itemdata[id].GetValueOrDefault(ConfigField.item.icon) : null;
        return GameIcons.LoadItemIcon(cell ?? id);
    }

    /// <summary>Sets the product icon again (after a product change).</summary>
    public void RefreshIcon()
    {
        var sprite = ProductIcon();
        if (icon != null) icon.Sprite = sprite;
        if (closeIcon != null) closeIcon.Sprite = sprite;
    }

    /// <summary>The close button: the paid closing; once paid the line counts down 3 days (its maintenance stays).</summary>
    protected void StartClosing()
    {
        var line = Line;
        line?.CloseIndustry(() =>
        {
            line.data.RemainingDaysForClose = 3;
            RefreshView();
        });
    }

    /// <summary>The cancel button: the line opens again with its maintenance; the closing cost is not returned.</summary>
    protected void CancelClosing()
    {
        var line = Line;
        if (line == null) return;
        line.RemainingDaysForClose = -1;
        RefreshView();
    }

    protected bool IsClosing => Line is { } l && l.RemainingDaysForClose != -1;

    /// <summary>Shows the closing panel or the working panel.</summary>
    protected void ShowClosing(bool closing)
    {
        if (closePanel != null && closePanel.ActiveSelf != closing) closePanel.SetActive(closing);
        if (panel != null && panel.ActiveSelf == closing) panel.SetActive(!closing);
    }

    /// <summary>
    /// Draws a closing line on the closing panel (the count, for a full redraw of a production line the
    /// maintenance, and the bar with its texts, or only its fill in the light redraw); false for an open line,
    /// whose working panel is shown.
    /// </summary>
    protected bool DrawClosing(bool full)
    {
        if (!IsClosing)
        {
            ShowClosing(false);
            return false;
        }
        ShowClosing(true);
        RefreshCloseNum();
        if (full && !IsSales && Line != null) Set(closeMaintenance, LineCardRules.MaintenanceText(Line));
        RefreshCloseProgress(fillOnly: !full);
        return true;
    }

    /// <summary>"库存：{0}" of the closing panel.</summary>
    protected void RefreshCloseNum()
    {
        if (Line != null && Player != null) Set(closeNum, LineCardRules.StockText(Player.packet, Line.productId));
    }

    /// <summary>
    /// The closing bar, while the closing panel is shown: a line whose countdown is over hides the card; else the
    /// bar fills over the three days (and, unless <paramref name="fillOnly"/>, its texts tell the days left).
    /// </summary>
    public void RefreshCloseProgress(bool fillOnly = false)
    {
        var line = Line;
        if (line == null || closePanel == null || !closePanel.ActiveSelf) return;
        int left = line.RemainingDaysForClose;
        if (left <= 0)
        {
            HideView();
            return;
        }
        if (closeFill != null) closeFill.FillAmount = LineCardRules.CloseFill(left, CompanyDay.Length, CompanyDay.Elapsed);
        if (fillOnly) return;
        var text = LineCardRules.CloseText(IsSales, left);
        foreach (var t in closeProgressTexts) Set(t, text);
    }

    /// <summary>The light redraw, every third fixed step.</summary>
    public abstract void UpdataView();
}

/// <summary>The day's clock as the cards need it: the length of a day and the units elapsed today.</summary>
public static class CompanyDay
{
    /// <summary>The day length in clock units (the game spine's, else "real_time" of "DefaultValue").</summary>
    public static int Length
    {
        get
        {
            if (GameCenter.Single is { AdayTime: > 0 } spine) return spine.AdayTime;
            var table = new XmlData(ConfigName.DefaultValue);
            int n = table.ContainsKey(ConfigField.DefaultValue.real_time)
                ? MyConvert.StringToInt(table[ConfigField.DefaultValue.real_time].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn))
                : 0;
            return n > 0 ? n : 1;
        }
    }

    /// <summary>Clock units elapsed in the current day.</summary>
    public static int Elapsed => GameCenter.Single?.nowTick ?? 0;
}
