using Engine;

namespace Game;

/// <summary>
/// The collection: items entering it with the history of the last three, the use of special items, and the cards
/// kept across games in the per-install record, restored into every new or loaded game.
/// </summary>
public partial class PlayerInfo
{
    public const string NoTargetCompanyText = "目标公司暂未创办无法使用";
    public const string HourglassFullText = "时间沙漏积累次数足够, 请到银行激活";

    /// <summary>The most hourglass charges the settings hold.</summary>
    public const int MaxSpeedTime = 5;

    /// <summary>The branch licences and the company type each raises the branch limit of.</summary>
    public static readonly IReadOnlyDictionary<string, string> BranchCards = new Dictionary<string, string>
    {
        [Unit.foodBuildCard] = "1",
        [Unit.costumeBuilCard] = "2",
        [Unit.electricBuilCard] = "3",
        [Unit.carBuilCard] = "4",
        [Unit.dockBuilCard] = "5",
        [Unit.spaceflightBuilCard] = "6",
        [Unit.quantumBuilCard] = "7",
        [Unit.smartBuilCard] = "8",
    };

    /// <summary>The count of an item in the collection.</summary>
    public float GetCollectNum(string id) => collect.getNum(id);

    /// <summary>Adds items to the collection: a history entry, the items, the charm display and an open collection page.</summary>
    public void AddCollect(string id, int num)
    {
        AddHistoryCollects(id);
        collect.AddItem(id, num, null);
        GameLinks.Spine?.RefeshCharmShow();
        GameLinks.Spine?.RefreshCollectionAuction();
    }

    /// <summary>Records an obtained item with today's date; the history keeps the last three, newest last.</summary>
    public void AddHistoryCollects(string id)
    {
        while (historyCollects.Count > 2) historyCollects.RemoveAt(0);
        historyCollects.Add(new HistoryCollect { Id = id, GetTime = ToolExent.toSaveTime(time) });
    }

    private static AchievesManage? Keeper => AchievesManage.Current;

    private static T? Registered<T>() where T : class => ObjectManage.GM.gameDic.Values.OfType<T>().LastOrDefault();

    /// <summary>
    /// Uses special items of the collection. True when the effect took place at once. An item that is not held, or
    /// a use that is refused, takes nothing and grants nothing.
    /// </summary>
    public bool UseCollect(string id, int num)
    {
        if (num <= 0) return false;
        if (BranchCards.TryGetValue(id, out var companyType)) return UseBranchCard(id, num, companyType);
        switch (id)
        {
            case Unit.lifeUp:
            case Unit.littleHpMep:
                return UsePill(id, num);
            case Unit.WarehouseCard:
                UseWarehouseCard(num);
                return false;
            case Unit.stockcattleCard:
            case Unit.stockbearCard:
            case Unit.NiushiCard:
            case Unit.XiongshiCard:
                if (GetCollectNum(id) >= num) Registered<IStockCardUse>()?.UseStockCard(id, num);
                return false;
            case Unit.skipad:
                if (!collect.UseItem(id, num)) return false;
                NoteCardUse(id, num);
                if (Keeper is { } k1) k1.skipAdNum -= num;
                SaveData();
                return true;
            case Unit.overskipad:
                if (!collect.UseItem(id, num)) return false;
                NoteCardUse(id, num);
                if (Keeper is { } k2)
                {
                    k2.overSkipAdNum -= num;
                    k2.isBuyADOverSkip = true;
                }
                RefillAdvertQuotaNow();
                SaveData();
                return true;
            case Unit.angelmoney:
                if (!collect.UseItem(id, num)) return false;
                NoteCardUse(id, num);
                GetMoney(AwardMoneyToday());
                if (Keeper is { } k3) k3.Angelmoneynum -= num;
                SaveData();
                return true;
            case Unit.hpbox:
                if (!collect.UseItem(id, num)) return false;
                NoteCardUse(id, num);
                HealthBoxReward();
                if (Keeper is { } k4) k4.Hpboxnum -= 1;
                SaveData();
                return true;
            case Unit.timeback:
                UseTimeMachine(num);
                return false;
            case Unit.indinvitation:
                if (!collect.UseItem(id, num)) return false;
                NoteCardUse(id, num);
                if (Keeper is { } k5) k5.Indinvitationnum -= 1;
                AddCollect(Unit.invitation, 1);
                SaveData();
                return true;
            case Unit.timespeed:
                return UseHourglass(num);
            case Unit.Treasurecard:
                if (!collect.UseItem(id, num)) return false;
                NoteCardUse(id, num);
                if (Keeper is { } k6)
                {
                    k6.treasurecardNum -= num;
                    k6.isBuyTreasurecard = true;
                }
                SaveData();
                return true;
            case Unit.Revenue:
                if (!collect.UseItem(id, num)) return false;
                setting.Userevenue = true;
                return true;
            default:
                return false;
        }
    }

    private bool UseBranchCard(string id, int num, string companyType)
    {
        var company = myPLine.GetComById(companyType);
        if (company == null || !collect.UseItem(id, num))
        {
            EconomyDialog.Notice("提示", NoTargetCompanyText);
            return false;
        }
        company.AddMaxBuildNum();
        return true;
    }

    /// <summary>The warehouse card: the player picks a company, whose storeroom grows by 200 when the card is still held.</summary>
    private void UseWarehouseCard(int num)
    {
        if (GetCollectNum(Unit.WarehouseCard) < num) return;
        var picker = Registered<ICompanyPicker>();
        if (picker == null)
        {
            Log.Warning("the warehouse card needs the company picker");
            return;
        }
        picker.CreatCompanyPanel(company =>
        {
            if (!collect.UseItem(Unit.WarehouseCard, num)) return;
            company.companyData.MaxCapacity += 200;
            RebuildCollectionViews();
        });
    }

    /// <summary>The storeroom views of the investment hub, the collection page and the hospital screen.</summary>
    private static void RebuildCollectionViews() => GameLinks.Spine?.RebuildCollectionViews();

    /// <summary>The time machine: opened while the item is held; the item is used when the player confirms a number of days.</summary>
    private void UseTimeMachine(int num)
    {
        if (GetCollectNum(Unit.timeback) < num) return;
        var popup = GameLinks.Spine?.AmountPopup ?? Registered<IAmountPopup>();
        if (popup == null)
        {
            Log.Warning("the time machine needs the amount popup");
            return;
        }
        popup.ShowSetBackTime(() =>
        {
            if (!collect.UseItem(Unit.timeback, num)) return;
            NoteCardUse(Unit.timeback, num);
            if (Keeper is { } k) k.Timebacknum -= 1;
            SaveData();
        });
    }

    /// <summary>The hourglass: one charge more, refused (nothing taken) at the limit or while the ad-free pass is in force.</summary>
    private bool UseHourglass(int num)
    {
        if (GetCollectNum(Unit.timespeed) < num) return false;
        if (Keeper is { isBuyADOverSkip: true } || setting.SpeedTime >= MaxSpeedTime)
        {
            EconomyDialog.Notice("提示", HourglassFullText);
            return false;
        }
        if (!collect.UseItem(Unit.timespeed, num)) return false;
        NoteCardUse(Unit.timespeed, num);
        if (Keeper is { } k) k.Timespeednum -= 1;
        setting.SpeedTime += 1;
        return true;
    }

    // ---- cards kept across games ----

    private static readonly (string Id, Func<AchievesManage, int> Kept)[] KeptFirst =
    {
        (Unit.NiushiCard, k => k.niuCardNum),
        (Unit.XiongshiCard, k => k.xiongCardNum),
        (Unit.Treasurecard, k => k.treasurecardNum),
        (Unit.skipad, k => k.skipAdNum),
        (Unit.overskipad, k => k.overSkipAdNum),
    };

    private static readonly (string Id, Func<AchievesManage, int> Kept)[] KeptThen =
    {
        (Unit.angelmoney, k => k.Angelmoneynum),
        (Unit.hpbox, k => k.Hpboxnum),
        (Unit.timeback, k => k.Timebacknum),
        (Unit.indinvitation, k => k.Indinvitationnum),
        (Unit.timespeed, k => k.Timespeednum),
    };

    /// <summary>
    /// Tops the kept cards up to their per-install counts (no history entry); for a new game the ad-free pass's
    /// quota is refilled when the pass is in force.
    /// </summary>
    public void NewGameAddCollect(bool flag)
    {
        var keeper = Keeper;
        if (keeper == null) return;
        TopUp(keeper, KeptFirst);
        if (flag && keeper.isBuyADOverSkip) RefillAdvertQuotaNow();
        TopUp(keeper, KeptThen);
    }

    private void TopUp(AchievesManage keeper, (string Id, Func<AchievesManage, int> Kept)[] cards)
    {
        foreach (var (id, kept) in cards)
        {
            float held = collect.getNum(id);
            int count = kept(keeper);
            if (held < count) collect.AddItem(id, count - held, null);
        }
    }

    /// <summary>Tops the treasure cards up to their kept count through <see cref="AddCollect"/>.</summary>
    public void ShareGetTool()
    {
        var keeper = Keeper;
        if (keeper == null) return;
        float held = collect.getNum(Unit.Treasurecard);
        if (held < keeper.treasurecardNum) AddCollect(Unit.Treasurecard, keeper.treasurecardNum - (int)held);
    }

    /// <summary>The cards kept across games that this game has used so far, one entry per card (saved with the game).</summary>
    public readonly List<CardUse> UsedCards = new();

    private static bool IsKeptCard(string id) => KeptFirst.Concat(KeptThen).Any(c => c.Id == id);

    /// <summary>Counts a use of a card kept across games, so that a time back to an earlier day keeps it used.</summary>
    internal void NoteCardUse(string id, int num)
    {
        if (num <= 0 || !IsKeptCard(id)) return;
        var entry = UsedCards.FirstOrDefault(u => u.Id == id);
        if (entry == null) UsedCards.Add(entry = new CardUse { Id = id });
        entry.Num += num;
    }

    /// <summary>How many of a kept card this game has used so far.</summary>
    public int UsedCardCount(string id) => UsedCards.Where(u => u.Id == id).Sum(u => u.Num);

    /// <summary>
    /// After a time back: the chosen day's collection stands, less the kept cards used since that day (their
    /// per-install counters are already lowered), and the uses made so far stay counted. Every kept card is then
    /// held at least as often as its per-install counter says, as after any load.
    /// </summary>
    private void TakeAwayCardsUsedSince(IReadOnlyList<CardUse> usedNow)
    {
        foreach (var (id, _) in KeptFirst.Concat(KeptThen))
        {
            int since = usedNow.Where(u => u.Id == id).Sum(u => u.Num) - UsedCardCount(id);
            float held = collect.getNum(id);
            if (since > 0 && held > 0) collect.UseItem(id, Math.Min(held, since));
        }
        UsedCards.Clear();
        UsedCards.AddRange(usedNow.Select(u => new CardUse { Id = u.Id, Num = u.Num }));
        if (Keeper is { } keeper)
        {
            TopUp(keeper, KeptFirst);
            TopUp(keeper, KeptThen);
        }
    }

    // ---- what the advert rewards and the hospital give ----

    /// <summary>
    /// The advert money award of today's game date: whole weeks since the first day × 0.5, truncated to n;
    /// 45 × 1.14 to the power n, truncated; times 100.
    /// </summary>
    public long AwardMoneyToday() => adverts.GetAwardMoney();

    /// <summary>The heart pills through the hospital; a pill taken redraws the hospital screen when it is shown.</summary>
    private bool UsePill(string id, int num)
    {
        var used = id == Unit.hpMed ? hospital.UseLifeUp(num) : hospital.UselittleLifeUp(num);
        if (used) GameLinks.Spine?.RefreshHospitalScreen();
        return used;
    }

    /// <summary>The health box through the hospital.</summary>
    private void HealthBoxReward() => hospital.GetAdAwardHp();

    /// <summary>Refills the ad-free pass's daily quota now and marks today's real date.</summary>
    private void RefillAdvertQuotaNow()
    {
        adverts.ADRefreshNum();
        PassAdTime = RealTime.Today();
    }
}
