using Game;

namespace Bench;

/// <summary>
/// A careful player: everything the simple sensible player does, plus what a player who reads the hospital screen
/// would do. The father comes first: the three hospital technologies are researched side by side (the medicine
/// whenever its strength runs low, else the cheaper way of saving health), charm is bought at the auction as soon as
/// a technology waits for it, two heart pills are kept in store, every worsening is treated and an operation is done
/// whenever the health has room for its whole effect. The companies grow: each researches its cheapest technology
/// that raises speed, price, cost, room, staff or lines while it can easily pay for it, and the richest company is
/// entered in every robot race.
/// </summary>
internal sealed class CarefulPlayer(PlayerInfo player) : SensiblePlayer(player)
{
    private const int PillsKept = 2;
    private static readonly string[] HospitalTechs = { "101", "102", "103" };

    public override void Morning()
    {
        base.Morning();
        if (CharmBlocked(p.hospital)) return; // the money goes to charm first
        foreach (var c in p.myPLine.productLine.ToList()) ResearchCompany(c);
        EnterRace();
    }

    private double Bill => p.hospital.data.LastMoney + p.hospital.totalMoney;

    private float Pills => p.GetCollectNum(Unit.hpMed) + p.GetCollectNum(Unit.littleHpMep);

    private bool CharmBlocked(HospitalManage h) =>
        HospitalTechs.Any(id => h.skillItem.TryGetValue(id, out var t) && !h.update.ContainsKey(id) && p.GetCharm() < h.CharmNeed(t));

    protected override void CareForFather()
    {
        var h = p.hospital;
        double bill = Bill;
        if (p.flowMoney < bill * 1.2) TakeFromCompanies(bill * 1.2 - p.flowMoney);
        if (!h.isPay) return;
        if (h.State is HospitalManage.Worsened or HospitalManage.SpoiledSurgery or HospitalManage.NoEffect && h.hosMedcine > 0)
            h.UseMedcine();
        else if (h.State == HospitalManage.Stable && h.hosSurgery > 0 && h.hosHp <= h.MaxHp - Math.Min(h.hosSurgery, h.MaxHp / 2) && SurgeryEndsBeforeWorsening(h))
        {
            if (p.flowMoney < h.opMoney + bill * 1.2) TakeFromCompanies(h.opMoney + bill * 1.2 - p.flowMoney);
            if (p.flowMoney >= h.opMoney + bill) h.UseOpeation();
        }
        foreach (var id in TechOrder(h))
        {
            if (h.update.ContainsKey(id) || !h.skillItem.TryGetValue(id, out var tech)) continue;
            if (p.GetCharm() < h.CharmNeed(tech)) continue;
            bill = Bill;
            if (Spare() < tech.Money * 1.5 + bill * 2) continue;
            if (p.flowMoney < tech.Money + bill * 1.2) TakeFromCompanies(tech.Money + bill * 1.2 - p.flowMoney);
            if (p.flowMoney < tech.Money + bill) continue;
            int days = MyConvert.StringToInt(h.hosTechConfig[id].GetValueOrDefault("time"));
            h.AddUpdata(id, p.time, days);
        }
    }

    /// <summary>
    /// Only the technologies the father needs now, the most pressing first: the medicine while its strength is low
    /// (it stops working at 0), the equipment while the daily loss is above 2 (the loss never falls below 1), the
    /// surgery while an operation restores less than the days between worsenings cost or half the health.
    /// </summary>
    private static IEnumerable<string> TechOrder(HospitalManage h)
    {
        if (h.hosMedcine <= 3) yield return "103";
        if (h.data.Hosdown > 2) yield return "101";
        if (h.hosSurgery < Math.Min(h.MaxHp / 2, Math.Max(200, h.hosDown * 15))) yield return "102";
    }

    /// <summary>
    /// Heart pills until two are kept, then charm: every charm lot that the money covers twice while a hospital
    /// technology waits for charm, else the best charm for its price when the money covers it five times over.
    /// </summary>
    /// <summary>
    /// The cheapest robot technique whenever none is researched and the money covers it three times over, also while
    /// the father is weak (the robots are what cures him), but not while a hospital technology waits for charm.
    /// </summary>
    protected override void ResearchRobots()
    {
        if (!p.unLockManage.GetUnLockState(ConfigId.UnLock.robotTech, false) || p.robotManage.data.Updata != null) return;
        if (CharmBlocked(p.hospital) || p.myPLine.productLine.Count < 2) return;
        var skill = p.robotManage.data.Skill.OrderBy(s => s.Money).FirstOrDefault();
        if (skill == null) return;
        double bill = Bill;
        if (Spare() < skill.Money * 3 + bill * 2) return;
        if (p.flowMoney < skill.Money + bill * 1.2) TakeFromCompanies(skill.Money + bill * 1.2 - p.flowMoney);
        if (p.flowMoney >= skill.Money + bill * 1.2) p.robotManage.AddUpdata(skill.Id!);
    }

    protected override void BuyAtAuction()
    {
        if (!p.unLockManage.GetUnLockState(ConfigId.UnLock.auction, false)) return;
        var auction = p.auction;
        var table = auction.auctionConfig;
        for (int guard = 0; guard < Auction.LotCount + 1; guard++)
        {
            var open = auction.items.Where(l => l.State == 0 && l.Id != null && table.ContainsKey(l.Id)).ToList();
            var pill = Pills < PillsKept ? open.FirstOrDefault(l => l.Id is Unit.hpMed or Unit.littleHpMep) : null;
            int Charm(AuctionitemData l) => MyConvert.StringToInt(table[l.Id!].GetValueOrDefault("addcharm"));
            var lot = pill ?? open.Where(l => Charm(l) > 0)
                .OrderByDescending(l => Charm(l) / Math.Max(1f, auction.StartPrice(l)))
                .FirstOrDefault();
            if (lot == null) return;
            float price = auction.PriceAfterBids(lot, 5);
            double bill = Bill;
            double cover = pill != null || CharmBlocked(p.hospital) ? 1.2 : 5;
            if (Spare() < price * cover + bill * 2) return;
            if (p.flowMoney < price + bill * 1.2) TakeFromCompanies(price + bill * 1.2 - p.flowMoney);
            if (p.flowMoney < price + bill || !p.UseMoney(price)) return;
            lot.State = 1;
            p.AddCollect(lot.Id!, 1);
        }
    }

    /// <summary>
    /// The company's cheapest technology (not a new product, which would need its lines changed) whose
    /// prerequisites are met, when its money covers the cost four times over.
    /// </summary>
    private void ResearchCompany(Company c)
    {
        var sat = p.SatManage;
        var rows = sat.data.dataList.Where(r => r.GetValueOrDefault(ConfigField.Tech.company) == c.typeid);
        foreach (var row in rows.OrderBy(r => MyConvert.StringToInt(r.GetValueOrDefault(ConfigField.Tech.cost))))
        {
            var id = row[ConfigField.Tech.id];
            if (row.GetValueOrDefault(ConfigField.Tech.effect) == "4" || sat.update.ContainsKey(id)) continue;
            if (!sat.SATDByID.TryGetValue(id, out var level) || level.Lv >= MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Tech.max))) continue;
            if (!PrerequisitesMet(sat, row.GetValueOrDefault(ConfigField.Tech.pre))) continue;
            int cost = MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Tech.cost));
            if (c.GetAllMoney() < cost * 4.0 + c.newLine) return;
            sat.AddUpdata(id, p.time, MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Tech.time)));
            return;
        }
    }

    private static bool PrerequisitesMet(SATManage sat, string? pre)
    {
        if (string.IsNullOrEmpty(pre) || pre == "-1") return true;
        foreach (var pair in pre.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('|');
            if (!sat.SATDByID.TryGetValue(parts[0], out var need) || need.Lv < MyConvert.StringToInt(parts.ElementAtOrDefault(1))) return false;
        }
        return true;
    }

    /// <summary>The richest company enters each race at registration, when the fee is small change.</summary>
    private void EnterRace()
    {
        if (!p.unLockManage.GetUnLockState(ConfigId.UnLock.horseRace, false)) return;
        var race = p.robotManage;
        if (race.nowSkip != 0 || !string.IsNullOrEmpty(race.data.Comid) || race.data.PhaseNum == 0) return;
        var best = p.myPLine.productLine.OrderByDescending(c => c.companyData.OldStatisticData.InComeNumSale).FirstOrDefault();
        if (best == null || Spare() < race.applyMoney * 20 + Bill * 2) return;
        if (p.flowMoney < race.applyMoney + Bill * 1.2) TakeFromCompanies(race.applyMoney + Bill * 1.2 - p.flowMoney);
        if (p.flowMoney >= race.applyMoney + Bill) race.ApplyRace(best.typeid);
    }
}
