using System.Diagnostics;
using Game;

namespace Bench;

/// <summary>
/// A year of game days played headless on each difficulty, by a simple sensible player, a careful one and one who
/// does nothing, printing per month the personal money, the company money, the companies, the father's health and
/// the robot level; then the time a year took.
/// </summary>
public sealed class SimulateBench : IBenchmark
{
    public string Name => "simulate";
    public string Description => "a year of play on each difficulty, sensible, careful and idle player, monthly figures (args: days, default 365; one difficulty; one player)";

    public void Run(string[] args)
    {
        int days = args.Length > 0 && int.TryParse(args[0], out var d) ? d : 365;
        var only = args.Length > 1 && Enum.TryParse<DifficultyMode>(args[1], true, out var o) ? o : (DifficultyMode?)null;
        var onlyPlayer = args.Length > 2 && Enum.TryParse<PlayerKind>(args[2], true, out var k) ? k : (PlayerKind?)null;
        foreach (var difficulty in Enum.GetValues<DifficultyMode>().Where(m => only == null || m == only))
        {
            foreach (var kind in Enum.GetValues<PlayerKind>().Where(k => onlyPlayer == null || k == onlyPlayer))
            {
                Console.WriteLine($"-- {difficulty}, {kind.ToString().ToLowerInvariant()} player");
                var sw = Stopwatch.StartNew();
                var end = Play(difficulty, kind, days);
                Console.WriteLine($"   {end}; {days} days took {sw.Elapsed.TotalSeconds:F2} s");
            }
        }
    }

    private enum PlayerKind { Sensible, Careful, Idle }

    private static string Play(DifficultyMode difficulty, PlayerKind kind, int days)
    {
        using var game = new HeadlessGame(difficulty, int.TryParse(Environment.GetEnvironmentVariable("SIM_SEED"), out var seed) ? seed : 11);
        var p = game.Player;
        SensiblePlayer? player = kind switch
        {
            PlayerKind.Sensible => new SensiblePlayer(p),
            PlayerKind.Careful => new CarefulPlayer(p),
            _ => null,
        };
        Console.WriteLine("   day  date        personal      companies' money  companies  health  robot");
        Report(p, 0);
        for (int day = 1; day <= days; day++)
        {
            player?.Morning();
            game.PlayDay();
            CloseDialogs();
            if (GameState.Lost(p)) { Report(p, day); return $"lost on day {day}"; }
            if (GameState.Won(p)) { Report(p, day); return $"won on day {day}"; }
            if (p.time.Day == 1 || Environment.GetEnvironmentVariable("SIM_DAILY") == "1") Report(p, day);
            if (Environment.GetEnvironmentVariable("SIM_HOSPITAL") == "1")
            {
                var h = p.hospital;
                Console.WriteLine($"     day {day} hp {h.hosHp} state {h.State} down {h.hosDown} med {h.hosMedcine} surgery {h.hosSurgery} pay {h.isPay} last {h.data.LastMoney} month {h.totalMoney} techs {string.Join(",", h.skillItem.Values.Select(t => t.Id + ":" + t.Lv))} worsen in {h.data.WorsenDay} charm {p.GetCharm()} pills {p.GetCollectNum(Unit.hpMed)}+{p.GetCollectNum(Unit.littleHpMep)} lots {string.Join(",", p.auction.items.Select(l => l.Id + "/" + l.State + "/" + p.auction.StartPrice(l)))}");
            }
            if (Environment.GetEnvironmentVariable("SIM_DAILY") == "1")
                foreach (var c in p.myPLine.productLine)
                {
                    var y = c.companyData.OldStatisticData;
                    Console.WriteLine($"     {c.typeid}: staff {c.GetAllStaff()}/{c.GetCanStaffs()} pool {c.staffs.Num} sales {y.InComeNumSale} buy {y.OutNumPurchase} wages {y.OutNumStaff} " +
                        string.Join(" ", c.industry.Select(l => l is ProductLine pl ? $"P[{pl.productId} {pl.StaffNum} {pl.makeNum}]" : $"S[{l.productId} {l.StaffNum} {((Market)l).sellNum}]")) +
                        " goods " + string.Join(",", p.packet.Entries.Select(e => $"{e.Itemid}:{e.Num}")));
                }
        }
        Console.WriteLine($"   frames {game.FrameTicks * 1000.0 / Stopwatch.Frequency:F0} ms, clock units and day steps {game.UnitTicks * 1000.0 / Stopwatch.Frequency:F0} ms");
        var wait = Stopwatch.StartNew();
        RWLocalFile.WaitForQueuedWrites();
        Console.WriteLine($"   waiting for the writes {wait.ElapsedMilliseconds} ms");
        return "alive after a year";
    }

    private static void CloseDialogs()
    {
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        while (hint != null && hint.ShowStack.Count > 0) hint.HideView();
    }

    private static void Report(PlayerInfo p, int day)
    {
        Console.WriteLine($"   {day,3}  {p.time:yyyy-MM-dd}  {p.flowMoney.ToUnitString(),12}  {p.fixedmoney.ToUnitString(),16}  {p.myPLine.productLine.Count,9}  {GameState.Health(p),6}  {GameState.RobotLevel(p),5}");
    }
}

/// <summary>What the figures read of the hospital and the robots.</summary>
internal static class GameState
{
    public static string Health(PlayerInfo p) => p.hospital.hosHp.ToString();

    public static string RobotLevel(PlayerInfo p)
    {
        var skills = p.robotManage.data.Skill;
        return skills.Count == 0 ? "-" : (p.robotManage.GetSATLvSum() / (float)skills.Count).ToString("F1");
    }

    public static bool Lost(PlayerInfo p) => p.hospital.isDead;

    public static bool Won(PlayerInfo p) => p.robotManage.gameisOver();
}

/// <summary>
/// A simple sensible player, each morning: takes the free advert rewards and cares for the father (the bill kept
/// covered, medicine for a worsening, surgery at low health, hospital technologies); for every company buys a branch,
/// fills its housing with workers and its lines with them, adds a line when the company can easily pay for it and
/// buys a day of raw materials for every production line; founds the next company type when the personal money,
/// topped up from the companies, covers it twice; buys charm or a heart pill at the auction and researches robots.
/// </summary>
internal class SensiblePlayer(PlayerInfo player)
{
    protected readonly PlayerInfo p = player;
    private readonly XmlData _companies = new(ConfigName.Company);

    public virtual void Morning()
    {
        WatchAdverts();
        CareForFather();
        foreach (var c in p.myPLine.productLine.ToList())
        {
            BuyBranch(c);
            Hire(c);
            Staff(c);
            AddLines(c);
            BuyRaws(c);
        }
        FoundNext();
        BuyAtAuction();
        ResearchRobots();
    }

    /// <summary>
    /// Charm for the hospital technologies: the lot with the most charm for its price is bought when the money
    /// covers it five times over, at the price five rival bids would have reached (the hall's bidding, simplified).
    /// </summary>
    protected virtual void BuyAtAuction()
    {
        if (!p.unLockManage.GetUnLockState(ConfigId.UnLock.auction, false)) return;
        var auction = p.auction;
        var table = auction.auctionConfig;
        var open = auction.items.Where(l => l.State == 0 && l.Id != null && table.ContainsKey(l.Id)).ToList();
        bool noPill = p.GetCollectNum(Unit.hpMed) + p.GetCollectNum(Unit.littleHpMep) == 0;
        var pill = noPill ? open.FirstOrDefault(l => l.Id is Unit.hpMed or Unit.littleHpMep) : null;
        var lot = pill ?? open
            .OrderByDescending(l => MyConvert.StringToInt(table[l.Id!].GetValueOrDefault("addcharm")) / Math.Max(1f, auction.StartPrice(l)))
            .FirstOrDefault();
        if (lot == null) return;
        float price = auction.PriceAfterBids(lot, 5);
        double bill = p.hospital.data.LastMoney + p.hospital.totalMoney;
        var h = p.hospital;
        bool charmBlocked = h.skillItem.Values.Any(t => t.Id is "101" or "102" or "103" && p.GetCharm() < h.hospital_mili * ((t.Lv + 1) / 5));
        if (Spare() < price * (pill != null || charmBlocked ? 2 : 5) + bill * 2) return;
        if (p.flowMoney < price + bill * 1.2) TakeFromCompanies(price + bill * 1.2 - p.flowMoney);
        if (p.flowMoney < price + bill || !p.UseMoney(price)) return;
        lot.State = 1;
        p.AddCollect(lot.Id!, 1);
    }

    /// <summary>The rewarded adverts of the health box and the angel funds whenever they are offered, the heart pill once.</summary>
    protected void WatchAdverts()
    {
        foreach (var kind in new[] { AdAwardType.hp, AdAwardType.money })
        {
            if (!p.awradManage.JudgeIsCD(kind)) continue;
            p.nowAwardID = kind;
            p.GetADAward();
        }
        if (!p.setting.IsGetLifeMed)
        {
            p.nowAwardID = AdAwardType.lifemed;
            p.GetADAward();
        }
    }

    /// <summary>The hospital bill is covered before it is due, a worsening is treated, low health gets surgery.</summary>
    protected virtual void CareForFather()
    {
        var h = p.hospital;
        double bill = h.data.LastMoney + h.totalMoney;
        if (p.flowMoney < bill * 1.2) TakeFromCompanies(bill * 1.2 - p.flowMoney);
        if (h.State is HospitalManage.Worsened or HospitalManage.SpoiledSurgery && h.isPay && h.hosMedcine > 0) h.UseMedcine();
        else if (h.State == HospitalManage.Stable && h.isPay && h.hosSurgery > 0 && h.hosHp < h.MaxHp * 0.6f && SurgeryEndsBeforeWorsening(h))
            h.UseOpeation();
        foreach (var id in new[] { "101", "103", "102" })
        {
            if (h.update.Count > 0 || !h.skillItem.TryGetValue(id, out var tech)) continue;
            if (p.GetCharm() < h.hospital_mili * ((tech.Lv + 1) / 5)) continue;
            if (Spare() < tech.Money * 1.5 + bill) continue;
            if (p.flowMoney < tech.Money + bill) TakeFromCompanies(tech.Money + bill - p.flowMoney);
            int days = MyConvert.StringToInt(h.hosTechConfig[id].GetValueOrDefault("time"));
            if (h.AddUpdata(id, p.time, days)) break;
        }
    }

    /// <summary>An operation only when it ends before the next worsening is due (a worsening during it spoils it).</summary>
    protected bool SurgeryEndsBeforeWorsening(HospitalManage h)
    {
        int surgeryDays = MyConvert.StringToInt(h.hosStatusConfing["2"].GetValueOrDefault("value"));
        int sinceWorsening = h.data.WorsenTime == null ? 0 : (p.time - ToolExent.ToDateTime(h.data.WorsenTime)).Days;
        return h.data.WorsenDay - sinceWorsening > surgeryDays + 1;
    }

    /// <summary>What the companies can spare (keeping two new lines' worth each), after the transfer fee, plus personal money.</summary>
    protected double Spare() => p.myPLine.productLine.Sum(c => Math.Max(0, c.GetAllMoney() - c.newLine * 2)) * 0.9 + p.flowMoney;

    /// <summary>The cheapest robot technique is researched whenever none is and the money covers it three times over.</summary>
    protected virtual void ResearchRobots()
    {
        double bill = p.hospital.data.LastMoney + p.hospital.totalMoney;
        if (!p.unLockManage.GetUnLockState(ConfigId.UnLock.robotTech, false) || p.robotManage.data.Updata != null) return;
        var skill = p.robotManage.data.Skill.OrderBy(s => s.Money).FirstOrDefault();
        if (skill == null) return;
        if (p.myPLine.productLine.Count < 2 || p.hospital.hosHp < p.hospital.MaxHp * 0.6f || Spare() < skill.Money * 5 + bill * 2) return;
        if (p.flowMoney < skill.Money + bill * 1.2) TakeFromCompanies(skill.Money + bill * 1.2 - p.flowMoney);
        if (p.flowMoney >= skill.Money + bill * 1.2) p.robotManage.AddUpdata(skill.Id!);
    }

    private int Fee(Company c) => MyConvert.StringToInt(c.Cell(ConfigField.Company.fee));

    protected void Hire(Company c)
    {
        int free = c.GetCanStaffs() - c.GetAllStaff();
        int fee = Fee(c);
        int n = Math.Min(free, fee > 0 ? (int)(c.GetAllMoney() / 4 / fee) : free);
        if (n <= 0 || c.GetAllMoney() <= (double)fee * n) return;
        c.SetStaffs(c.staffs.Num + n);
        c.companyData.NowStatisticData.OutNumRecruit += fee * n;
        c.UseMoney(fee * n);
    }

    /// <summary>Workers of the pool go one by one to the side (making or selling) that moves fewer units a day.</summary>
    protected static void Staff(Company c)
    {
        while (c.staffs.Num > 0)
        {
            float making = c.industry.OfType<ProductLine>().Sum(l => l.makeNum);
            float selling = c.industry.OfType<Market>().Sum(l => l.sellNum);
            var lines = c.industry.Where(l => l.StaffNum < (l is ProductLine ? c.companyData.MaxStaffsForProductLine : c.companyData.MaxStaffsForMarket));
            var line = lines.OrderBy(l => (l is ProductLine ? making <= selling : selling < making) ? 0 : 1).ThenBy(l => l.StaffNum).FirstOrDefault();
            if (line == null) return;
            int pool = c.staffs.Num;
            line.SetStaffs(line.StaffNum + 1);
            c.staffs.Num = pool - 1;
        }
    }

    /// <summary>A branch for more workers, the cheapest on the market, when the company can pay it three times over.</summary>
    protected void BuyBranch(Company c)
    {
        if (!p.unLockManage.GetUnLockState(ConfigId.UnLock.mybuild, false)) return;
        var branches = p.buildManage;
        if (branches.GetComBuildNum(c.typeid) >= c.GetBuildMaxNum()) return;
        var offer = branches.buildData.ShowID.Where(b => !b.IsSell).OrderBy(b => branches.PriceToday(b.Id)).FirstOrDefault();
        if (offer == null || c.GetAllMoney() < branches.PriceToday(offer.Id) * 3 + c.newLine) return;
        branches.BuyBuildData(offer, c.typeid);
    }

    protected static void AddLines(Company c)
    {
        if (!c.CanAddLine() || c.GetAllMoney() < c.newLine * 4) return;
        if (c.GetCanStaffs() - c.GetAllStaff() < 2) return; // a line without workers only costs its upkeep
        int making = c.industry.Count(l => l is ProductLine);
        var added = making <= c.industry.Count - making ? (Industry?)c.AddProductLine() : c.AddMarketIndustry();
        if (added == null) return;
        c.companyData.NowStatisticData.OutNumAssemblyline += c.newLine;
        c.UseMoney(c.newLine);
    }

    /// <summary>For each production line, the whole recipe for what it makes in a day (less what is held), as far as half the money and the room go.</summary>
    protected void BuyRaws(Company c)
    {
        foreach (var line in c.industry.OfType<ProductLine>())
        {
            if (line.needitem.Length == 0 || line.makeNum <= 0) continue;
            float perUnit = line.makeCost;
            foreach (var need in line.needitem) perUnit += need.Num * Math.Max(0, p.GetItemBuyPrice(need.Id!, c.typeid));
            float free = c.companyData.MaxCapacity - c.companyData.CurCapacity;
            float units = MathF.Min(MathF.Ceiling(line.makeNum * 1.05f), (float)(c.GetAllMoney() * 0.5 / Math.Max(1, perUnit)));
            units = MathF.Min(units, free / line.needitem.Sum(n => n.Num));
            if (units < 1) continue;
            foreach (var need in line.needitem)
            {
                float unit = p.GetItemBuyPrice(need.Id!, c.typeid);
                float want = MathF.Floor(units * need.Num - p.packet.getNum(need.Id!));
                if (want <= 0 || unit <= 0) continue;
                float price = want * unit;
                c.companyData.NowStatisticData.OutNumPurchase += price;
                c.UseMoney(price);
                p.packet.AddItem(need.Id!, want, c.typeid);
            }
        }
    }

    protected void FoundNext()
    {
        foreach (var row in _companies.dataList)
        {
            var id = row["id"];
            if (p.myPLine.isHaveTypeCom(id)) continue;
            var pre = row.GetValueOrDefault("pre") ?? "-1";
            if (pre != "-1" && !p.myPLine.isHaveTypeCom(pre)) return;
            int price = MyConvert.StringToInt(row.GetValueOrDefault("minmoney"));
            double reserve = p.myPLine.productLine.Sum(c => Math.Max(0, c.GetAllMoney() - c.newLine * 2));
            double bill = p.hospital.data.LastMoney + p.hospital.totalMoney;
            if (p.flowMoney + reserve * 0.9 < price * 2 + bill * 2) return;
            TakeFromCompanies(price + bill * 1.2 - p.flowMoney);
            if (p.flowMoney < price + bill || !p.UseMoney(price)) return;
            p.myPLine.AddIndustry(new Company(p, id));
            return;
        }
    }

    /// <summary>Moves money out of the richest companies into personal money, paying the transfer fee.</summary>
    protected void TakeFromCompanies(double needed)
    {
        foreach (var c in p.myPLine.productLine.OrderByDescending(c => c.GetAllMoney()))
        {
            if (needed <= 0) return;
            double spare = Math.Max(0, c.GetAllMoney() - c.newLine * 2);
            double keep = 1 - c.GetCompanyOutFee() / 100.0;
            double take = Math.Min(spare, Math.Ceiling(needed / keep));
            if (take <= 0) continue;
            c.companyData.NowStatisticData.OutNumTransferout += take;
            c.UseMoney(take);
            p.GetMoney(take * keep);
            needed -= take * keep;
        }
    }
}
