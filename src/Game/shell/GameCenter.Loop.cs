using Engine;

namespace Game;

/// <summary>The start of play and the main loop: logic frames, clock units with the stock ticks, the day step.</summary>
public partial class GameCenter
{
    private readonly object _dayLock = new();

    /// <summary>The day length configured in "DefaultValue"/"real_time" (clock units).</summary>
    public static int ConfiguredDayLength()
    {
        var table = new XmlData(ConfigName.DefaultValue);
        if (!table.ContainsKey(ConfigField.DefaultValue.real_time)) return 0;
        return MyConvert.StringToInt(table[ConfigField.DefaultValue.real_time].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn));
    }

    /// <summary>
    /// Starts play: a new game (<paramref name="haveSave"/> false, built here) or the game loaded just before
    /// (<see cref="PlayerInfo.Instance"/>). Creates the clock, the screens and the popups, fills the head-up
    /// display and schedules the logic frame (every 33 ms) and the clock unit (every 1000 ms).
    /// </summary>
    public void StartGame(bool haveSave)
    {
        ClearPauses();
        AdayTime = ConfiguredDayLength();
        if (adayTime <= 0) AdayTime = 1;
        gameTick?.Destroy();
        gameTick = new Tick(1, 10);

        CreateMainScreens();
        CreateSharedPopups();
        Hud?.InitButtons(0);

        if (!haveSave)
        {
            InitPlayerInfo();
            starGameTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            player = PlayerInfo.Instance ?? throw new InvalidOperationException("no loaded game to start");
        }
        var play = player!;
        if (play.setting.Speed4 == 1) ChangADaySpeed(2);

        if (Hud is { } hud)
        {
            hud.SetYearMonthDay(play.time);
            hud.SetDifficult();
            hud.SetFixedMoney(play.fixedmoney);
            hud.SetFlowMoney(play.flowMoney);
            hud.AddDeglet();
        }
        HideAllPanel();
        ShowPanel(0);

        gameTick.Play();
        play.fixedMoney = 0;

        if (!haveSave)
        {
            TickManage.DeaultTick.Invoke(_ => play.unLockManage.SetShowFirstTips(ConfigId.firstID.startGame, StartTutorial), 10);
        }
        RefeshCharmShow();
        (AchievesManage.Current ?? new AchievesManage()).setPlayInfo(play);
        if (play.unLockManage.GetGuideStep() > 3) ObjectManage.GM.GetObject<HttpManage>()?.SendLogin(null);

        OnDayAction = gameTick.InvokeLoop(OnDayAccout, 1000, 1000);
        logicFrame = gameTick.InvokeLoop(OnLogicAction, 0, 33);
    }

    /// <summary>The tutorial spotlight on the first company row, after the first goal tip.</summary>
    private void StartTutorial()
    {
        var guide = ObjectManage.GM.gameDic.Values.OfType<ITutorialGuide>().LastOrDefault();
        var target = (commpanyList as ICompanyListScreen)?.GetFirstItmeButton();
        if (guide != null && target != null) guide.ShowGuide(target);
    }

    /// <summary>
    /// A new game: the player dated <see cref="Unit.StartTime"/> with the starting money and a company of type "1";
    /// the per-game achievement marks start afresh.
    /// </summary>
    public void InitPlayerInfo()
    {
        var play = new PlayerInfo(Unit.StartTime);
        player = play;
        var values = new XmlData(ConfigName.DefaultValue);
        if (values.ContainsKey(ConfigField.DefaultValue.startMoney))
            play.GetMoney(MyConvert.StringToInt(values[ConfigField.DefaultValue.startMoney].GetValueOrDefault(ConfigField.DefaultValue.ValueColumn)));
        play.myPLine.AddIndustry(new Company(play, "1"));
        play.fixedMoney = 0;
        AchievesManage.Current?.StartNewGame();
    }

    /// <summary>The logic frame: one frame more, the day bar, and every company's frame share of production and sales.</summary>
    public void OnLogicAction(object? _)
    {
        var play = player;
        if (play == null) return;
        frameTick += 1;
        Hud?.SetImageFillAmount(timeRate * frameTick + (float)nowTick / adayTime);
        var companies = play.myPLine.productLine;
        for (int i = 0; i < companies.Count; i++) companies[i].OnFarem(timeRate);
    }

    /// <summary>
    /// The clock unit: folds the frames beyond 30 into clock units, runs the next stock price tick when its fifth
    /// of the day has passed (at most one per unit), and the day step when the units reach the day length.
    /// </summary>
    public void OnDayAccout(object? _)
    {
        var play = player;
        if (play == null) return;
        lock (_dayLock)
        {
            if (frameTick > Frame)
            {
                int units = (frameTick - Frame - 1) / Frame + 1;
                nowTick += units;
                frameTick = (frameTick - Frame - 1) % Frame + 1;
            }
            if ((float)adayTime / StockListClass.num * stocknum < nowTick && stocknum < StockListClass.num)
            {
                stocknum += 1;
                play.stock.UpdataStock(stocknum);
                (investPanel as IInvestHub)?.RefreshStockList();
            }
            if (nowTick >= adayTime) GOToNextDay();
        }
    }

    /// <summary>The day step: counters reset, the day settled and saved, the date rolled, a refresh.</summary>
    public void GOToNextDay()
    {
        var play = player;
        if (play == null) return;
        nowTick = 0;
        frameTick = 0;
        stocknum = 0;
        play.AccountOnDay();
        Hud?.SetDayChange(play.time);
        RefeshView();
    }

    /// <summary>The price ticks of the day that have not run yet, in order (the skip-day road).</summary>
    public void PassStockNum()
    {
        var play = player;
        if (play == null) return;
        for (int k = stocknum + 1; k <= StockListClass.num; k++) play.stock.UpdataStock(k);
    }

    /// <summary>
    /// The day speed: the day lasts the configured length divided by <paramref name="factor"/> (at least one unit;
    /// factor 1 gives the configured length), and the share of the day already gone is kept, so switching the speed
    /// back and forth never moves the day on.
    /// </summary>
    public void ChangADaySpeed(float factor)
    {
        if (!(factor > 0) || !float.IsFinite(factor)) factor = 1;
        int old = Math.Max(1, adayTime);
        double share = (double)nowTick / old;
        int real = ConfiguredDayLength();
        int next = Math.Max(1, (int)Math.Round(real / (double)factor, MidpointRounding.AwayFromZero));
        AdayTime = next;
        nowTick = Math.Clamp((int)Math.Round(share * next, MidpointRounding.AwayFromZero), 0, Math.Max(0, next - 1));
    }

    /// <summary>
    /// The window's focus: losing it pauses the game; regaining it lifts that pause only (a pause popup, a dialog,
    /// an advert, the tutorial or an end keep holding the game), and not after the father's death nor while an advert
    /// is on screen; the end of that advert then lifts the focus pause too.
    /// </summary>
    public void OnApplicationFocus(bool focus)
    {
        _hasFocus = focus;
        if (gameTick == null) return;
        if (!focus)
        {
            StopGame(false, false, PauseReason.Focus);
            return;
        }
        if (player == null || !FatherAlive() || AndroidSDK.Single is { ShowAd: true }) return;
        PlayGame(false, false, PauseReason.Focus);
    }

    private IHeadUpDisplay? Hud => homeFrame is { IsAlive: true } h ? h as IHeadUpDisplay : null;
}
