namespace Game;

/// <summary>
/// The reward centre, one of the main screens of the navigation bar. For now it shows its title and holds the day
/// speed switch that the head-up display's date button uses; the advert rewards, the hourglass row and the demo
/// rows are drawn here once they are built.
/// </summary>
public sealed class BarPanel : BaseGmManage
{
    /// <summary>Hourglass charges that fill it.</summary>
    public const int HourglassCharges = Unit.ad_SpeedTimes;

    public override void Init() => AddObject(this);

    /// <summary>
    /// The date button: with a full hourglass, turns double speed on or off and applies it; otherwise says that the
    /// hourglass is not full yet.
    /// </summary>
    public void ChangeSpeed()
    {
        var setting = PlayerInfo.Instance?.setting;
        if (setting == null) return;
        if (setting.SpeedTime >= HourglassCharges)
        {
            if (setting.Speed4 is 0 or 1)
            {
                setting.Speed4 = setting.Speed4 == 0 ? 1 : 0;
                SetSpeed();
            }
            return;
        }
        var hint = GetObject<HintPanel>();
        hint?.ShowHint("提示", "时间沙漏积累次数不足", new[] { "确定" }, new System.Action[] { () => hint.HideView() });
    }

    /// <summary>Applies the day speed of the settings: twice as fast with the hourglass on, half a step more with Speed2.</summary>
    public void SetSpeed()
    {
        var setting = PlayerInfo.Instance?.setting;
        if (setting == null) return;
        var factor = (setting.Speed4 == 1 ? 2f : 1f) + (setting.Speed2 == 1 ? 0.5f : 0f);
        GameCenter.Single?.ChangADaySpeed(factor);
    }
}
