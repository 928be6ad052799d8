using System.Collections;
using System.Reflection;
using Engine;

namespace Game;

/// <summary>
/// The day step, the writing of the game with its daily snapshots, loading a saved game into the player object
/// and going back in time.
/// </summary>
public partial class PlayerInfo
{
    /// <summary>
    /// The ring of daily snapshots: complete saved-game texts, oldest first, at most <see cref="BankSize"/>, one per
    /// game date. It belongs to whichever player object is current and is written to "BankFile.sav" after every change.
    /// </summary>
    public static BankData bankData = new();

    /// <summary>The most snapshots the ring holds: 30 earlier days and the current one.</summary>
    public const int BankSize = Unit.MaxBankDay + 1;

    /// <summary>Feature unlocks, first-use help and the tutorial step.</summary>
    public UnLockManage unLockManage = null!;

    /// <summary>Told the name of each part of the day step as it starts (the order of the day can be watched).</summary>
    public Action<string>? OnDayStep;

    private static string SaveFolder => GlobalData.SavePath();

    private static string BankPath => SaveFolder + "/" + FileName.BankFile + ".sav";

    // The newest snapshot's date, remembered with the text it belongs to, so a save need not read it again.
    private static string? _newestText;
    private static SaveTime? _newestDate;

    /// <summary>No running player, an empty snapshot ring.</summary>
    internal static void ResetProcessState()
    {
        Instance = null;
        bankData = new();
        _newestText = null;
        _newestDate = null;
    }

    // ---- the day step ----

    /// <summary>
    /// The day step: the advert quota of a new real day, research timers of the ending day, the date, unlocks, the
    /// stock market, the models of the open features, hospital, prices, advert cooldowns, the companies, the
    /// company-money total, the achievements' day hooks and the save. A part that fails is logged and the day goes on.
    /// </summary>
    public void AccountOnDay()
    {
        Step("advert quota", RefillAdvertQuotaOnNewDay);
        Step("research", () => SatManage.RefreshTime(time));
        Step("date", NextDate);
        Step("unlocks", () => unLockManage.Account());
        Step("stock market", () => stock.Account());
        if (Open(ConfigId.UnLock.auction)) Step("auction", () => auction.Accounts());
        if (Open(ConfigId.UnLock.mybuild)) Step("branches", () => buildManage.Account(time));
        if (Open(ConfigId.UnLock.peopleManage)) Step("managers", () => managers.Accounts());
        if (Open(ConfigId.UnLock.coomperation)) Step("partners", () => coompManage.Accounts());
        if (Open(ConfigId.UnLock.robotTech)) Step("robots", () => robotManage.Accounts());
        Step("hospital", () => hospital.Accounts());
        Step("item prices", () => itemPrices.Account());
        Step("advert cooldowns", () => awradManage.Account());
        Step("companies", () => myPLine.AccountsAllIndustry());
        Step("company money", () => fixedMoney = 0);
        Step("achievements", () =>
        {
            JudgeGameTimes?.Invoke(0);
            JudgeCompanyWasCreatedTenYear?.Invoke();
        });
        Step("save", SaveData);
    }

    private bool Open(string feature) => unLockManage.GetUnLockState(feature, false);

    private void NextDate()
    {
        int month = time.Month;
        time = time.AddDays(1);
        if (time.Month != month) stock.MonthPassed();
    }

    private void Step(string name, Action run)
    {
        OnDayStep?.Invoke(name);
        try
        {
            run();
        }
        catch (Exception e)
        {
            Log.Error($"day step, {name}: {e}");
        }
    }

    // ---- saving ----

    /// <summary>
    /// Writes the game: the save file with its backup, the day's snapshot and the per-install record. Nothing once
    /// the game has been won. The text is made here; the files are written in order on the writer thread.
    /// </summary>
    public void SaveData()
    {
        if (IsGameWon()) return;
        string text;
        try
        {
            text = RecordJson.ToJson(BuildPlayerData());
        }
        catch (Exception e)
        {
            Log.Error("the game could not be saved: " + e);
            return;
        }
        using (RWLocalFile.BeginSave(SaveFolder))
        {
            RWLocalFile.SaveStringQueued(text, SaveFolder, FileName.SaveFile);
            SaveBank(text, ToolExent.toSaveTime(time));
            AchievesManage.Current?.Save();
        }
    }

    /// <summary>Adds a saved text to the snapshot ring, unless the newest snapshot has the same game date.</summary>
    public void SaveBank(string data)
    {
        SaveTime? date;
        try
        {
            date = RecordJson.FromJson<PlayerData>(data).NowTime;
        }
        catch (Exception e)
        {
            Log.Error("a snapshot that cannot be read was not kept: " + e.Message);
            return;
        }
        SaveBank(data, date);
    }

    private static void SaveBank(string data, SaveTime? date)
    {
        var ring = bankData.Data;
        if (ring.Count > 0 && SameDate(NewestDate(), date)) return;
        while (ring.Count >= BankSize) ring.RemoveAt(0);
        ring.Add(data);
        _newestText = data;
        _newestDate = date;
        WriteBank();
    }

    private static SaveTime? NewestDate()
    {
        var ring = bankData.Data;
        if (ring.Count == 0) return null;
        var newest = ring[^1];
        if (!ReferenceEquals(newest, _newestText))
        {
            _newestText = newest;
            try { _newestDate = RecordJson.FromJson<PlayerData>(newest).NowTime; }
            catch (Exception) { _newestDate = null; }
        }
        return _newestDate;
    }

    private static bool SameDate(SaveTime? a, SaveTime? b)
        => a != null && b != null && a.Year == b.Year && a.Month == b.Month && a.Day == b.Day;

    /// <summary>Writes the ring as it is now to "BankFile.sav".</summary>
    private static void WriteBank()
    {
        string text;
        try
        {
            text = RecordJson.ToJson(bankData);
        }
        catch (Exception e)
        {
            Log.Error("the snapshots could not be written: " + e.Message);
            return;
        }
        RWLocalFile.WriteFileQueued(SaveFolder, FileName.BankFile + ".sav", text);
    }

    /// <summary>
    /// Reads the ring from "BankFile.sav" (kept in memory for a time back); a missing file gives an empty ring. A file
    /// that cannot be read is kept aside under its name with the date and time, the log says why, and an empty ring
    /// starts: the next save does not overwrite the snapshots it may still hold.
    /// </summary>
    public void LoadBank(bool flag)
    {
        if (flag) return;
        try
        {
            var text = RWLocalFile.ReadFileToString(BankPath);
            bankData = text == null ? new BankData() : RecordJson.FromJson<BankData>(text);
            bankData.Data ??= new List<string>();
            bankData.Data.RemoveAll(t => t == null);
        }
        catch (Exception e)
        {
            var aside = RWLocalFile.KeepAside(BankPath);
            Log.Error($"the snapshots could not be read ({e.Message}); " +
                      (aside != null ? $"the file was kept as {aside} and " : "") + "the time machine starts again from today");
            bankData = new BankData();
        }
        _newestText = null;
    }

    /// <summary>Deletes "BankFile.sav"; a failure (no file) only logs "NoBank".</summary>
    public void DeleteBank()
    {
        try
        {
            RWLocalFile.DelectFile(BankPath);
        }
        catch (Exception)
        {
            Log.Info("NoBank");
        }
    }

    /// <summary>The most days a time back can go: snapshots − 1 (−1 with no snapshot).</summary>
    public int GetBankDays() => bankData.Data.Count - 1;

    /// <summary>
    /// Goes back <paramref name="days"/> days (1 to <see cref="GetBankDays"/>): the game continues from the start of
    /// that day, the snapshots of the skipped days are gone and the chosen day stands again as the newest. The chosen
    /// snapshot is loaded first: when it cannot be loaded nothing changes (a dialog says so) and false is returned.
    /// A card kept across games that was used after that day stays used.
    /// </summary>
    public bool GotoTenDayLast(int days)
    {
        var ring = bankData.Data;
        if (days < 1 || days > GetBankDays())
        {
            Log.Warning($"time back of {days} days refused: {GetBankDays()} days are kept");
            return false;
        }
        int target = ring.Count - 1 - days;
        var usedNow = UsedCards.Select(u => new CardUse { Id = u.Id, Num = u.Num }).ToList();
        try
        {
            InitPlayinfo(ring[target], true);
        }
        catch (Exception e)
        {
            Log.Error("time back failed, the game goes on as it was: " + e.Message);
            EconomyDialog.Notice("系统提示", "回溯失败，游戏保持原样");
            return false;
        }
        ring.RemoveRange(target, ring.Count - target);
        _newestText = null;
        TakeAwayCardsUsedSince(usedNow);
        fixedMoney = 0;
        if (GameLinks.Spine?.Hud is { } hud)
        {
            hud.SetYearMonthDay(time);
            hud.SetFixedMoney(fixedmoney);
            hud.SetFlowMoney(flowMoney);
        }
        if (AchievesManage.Current is { } keeper)
        {
            keeper.ResetTimeBackTimes();
            keeper.RefreshInitAction();
        }
        WriteBank();
        SaveData();
        return true;
    }

    // ---- loading ----

    /// <summary>
    /// Loads a saved game's text into this player object (<paramref name="flag"/> true for a time back: the ring in
    /// memory stays). The whole game is rebuilt before anything of the running one is given up: a text that does not
    /// parse, or a part that fails to build, throws with the running game, the difficulty and its tables as they were.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(packet), nameof(collect), nameof(SatManage), nameof(myPLine),
        nameof(itemPrices), nameof(message), nameof(buildManage), nameof(managers), nameof(setting), nameof(coompManage),
        nameof(stock), nameof(auction))]
    public void InitPlayinfo(string str, bool flag)
    {
        var data = RecordJson.FromJson<PlayerData>(str);
        var before = new Memento(this);
        try
        {
            ObjectManage.GM.AddGameObject(this);
            LoadRecord(data, flag);
        }
        catch
        {
            before.Restore(this);
            throw;
        }
        if (GameLinks.Spine is { } spine)
        {
            spine.frameTick = data.NowFarme;
            spine.nowTick = data.NowTick;
            // The day's price ticks count again from the loaded moment, as in a run that starts with this save
            // (a time back restores the start of a day whose ticks are all still to come).
            spine.stocknum = 0;
            spine.starGameTime = data.SystmeStartime ?? "";
        }
    }

    /// <summary>Everything a failed load must give back: the player's fields, its lists, the difficulty and the registry entry.</summary>
    private sealed class Memento
    {
        private static readonly FieldInfo[] Fields =
            typeof(PlayerInfo).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);

        private readonly object?[] _values;
        private readonly Dictionary<FieldInfo, object?[]> _lists = new();
        private readonly DifficultyMode _difficulty = Unit.nowDifficulty;
        private readonly DifficultyMode? _tables = DifficultyTables.Loaded;
        private readonly string? _preference = EngineHost.HasCurrent && EngineHost.Current.Preferences.HasKey(PrefKey.Difficulty)
            ? EngineHost.Current.Preferences.GetString(PrefKey.Difficulty) : null;
        private readonly PlayerInfo? _registered = ObjectManage.GM.GetObject<PlayerInfo>();

        public Memento(PlayerInfo p)
        {
            _values = Fields.Select(f => f.GetValue(p)).ToArray();
            foreach (var f in Fields)
                if (f.IsInitOnly && f.GetValue(p) is IList { IsFixedSize: false } list) _lists[f] = list.Cast<object?>().ToArray();
        }

        public void Restore(PlayerInfo p)
        {
            for (int i = 0; i < Fields.Length; i++)
                if (!Fields[i].IsInitOnly) Fields[i].SetValue(p, _values[i]);
            foreach (var (f, items) in _lists)
            {
                var list = (IList)f.GetValue(p)!;
                list.Clear();
                foreach (var item in items) list.Add(item);
            }
            if (_registered != null) ObjectManage.GM.AddGameObject(_registered);
            else ObjectManage.GM.DelectObject(p);
            if (DifficultyTables.Loaded != _tables && _tables is { } tables) SwitchDifficulty(tables);
            Unit.nowDifficulty = _difficulty;
            if (EngineHost.HasCurrent)
            {
                var prefs = EngineHost.Current.Preferences;
                if (_preference == null) prefs.DeleteKey(PrefKey.Difficulty);
                else if (prefs.GetString(PrefKey.Difficulty) != _preference) prefs.SetString(PrefKey.Difficulty, _preference);
            }
        }
    }

    /// <summary>
    /// Makes a difficulty current: <see cref="Unit.nowDifficulty"/>, the preference (written only when it holds
    /// something else, a missing or damaged one included) and that difficulty's tables (loaded unless they are the
    /// current ones already).
    /// </summary>
    private static void SwitchDifficulty(DifficultyMode difficulty)
    {
        Unit.nowDifficulty = difficulty;
        if (DifficultyTables.Loaded != difficulty)
        {
            if (GameLinks.Spine is { } spine) spine.LoadDifferentDiffeicultyConfig();
            else DifficultyTables.Load(difficulty);
        }
        // only once the tables are in: a difficulty whose tables cannot be loaded must not become the next launch's
        if (EngineHost.HasCurrent)
        {
            var prefs = EngineHost.Current.Preferences;
            var value = ((int)difficulty).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (prefs.GetString(PrefKey.Difficulty, "") != value) prefs.SetString(PrefKey.Difficulty, value);
        }
    }

    /// <summary>
    /// A saved game's record is being loaded, before any model is built: the save's difficulty with its own tables,
    /// whatever the preference or the tables loaded at start-up were.
    /// </summary>
    private void OnLoadRecord(PlayerData data, bool timeBack) => SwitchDifficulty(data.Nowdiff);

    /// <summary>
    /// The unlock model: built new (<paramref name="saved"/> null), which opens the features whose day has come and
    /// calls the branch, manager and partner models, or from the saved game's <c>UnlockData</c>.
    /// </summary>
    private void BuildUnlocks(PlayerData? saved)
        => unLockManage = saved == null ? new UnLockManage(this) : new UnLockManage(saved.UnlockData, this);

    /// <summary>Every model of a saved game is built: snapshots, advert quota, kept cards.</summary>
    private void OnRecordLoaded(PlayerData data, bool timeBack)
    {
        if (setting.DicAdNum.Count == 0) RefillAdvertQuotaWithPass();
        LoadBank(timeBack);
        RefillAdvertQuotaOnNewDay();
        ShareGetTool();
        NewGameAddCollect(false);
    }

    /// <summary>The end of the load constructor: features due but missing in the save, the new-install step.</summary>
    private void OnGameLoaded()
    {
        int days = unLockManage.GetUnLockDay(ConfigId.UnLock.tradeCard, out _);
        if (!unLockManage.GetUnLockState(ConfigId.UnLock.tradeCard, false) && UnLockManage.DayNumber(time) >= days)
        {
            unLockManage.UNlockData(ConfigId.UnLock.tradeCard);
            UpdataTradeDate();
        }
        NewInstallStep();
    }

    /// <summary>The end of a new game's construction: the per-install record, the snapshot ring and the kept cards.</summary>
    private void StartNewGameRecords()
    {
        AchievesManage.Current?.ResetTimeBackTimes();
        DeleteBank();
        bankData = new BankData();
        _newestText = null;
        NewGameAddCollect(true);
        ShareGetTool();
        NewInstallStep();
    }

    private static void NewInstallStep()
    {
        if (AchievesManage.Current is not { IsNewApp: true } keeper) return;
        keeper.IsNewApp = false;
        if (keeper.isBuyADOverSkip) keeper.AdTradeNum = 5;
    }

    /// <summary>The saved-game record is being built: the unlocks and the fields that belong to the spine (clock counters, start time).</summary>
    private void FillSaveRecord(PlayerData data)
    {
        data.UnlockData = unLockManage.data;
        if (GameLinks.Spine is { } spine)
        {
            data.NowTick = spine.nowTick;
            data.NowFarme = spine.frameTick;
            data.SystmeStartime = spine.starGameTime;
        }
    }

    // ---- the models of the hospital, robots and adverts ----

    /// <summary>Whether the game has been won (no save is written after that); the robot model decides.</summary>
    private bool IsGameWon() => robotManage.gameisOver();

    /// <summary>The daily free-advert quota of the ad-free pass, refilled once per real-world day.</summary>
    private void RefillAdvertQuotaOnNewDay() => adverts.DailyRefillCheck();

    /// <summary>A settings record without a quota list gets the pass's quota when the pass is in force.</summary>
    private void RefillAdvertQuotaWithPass()
    {
        if (AchievesManage.Current?.isBuyADOverSkip == true) adverts.ADRefreshNum();
    }
}
