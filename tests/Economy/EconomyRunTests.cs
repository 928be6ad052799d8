/*
 * Plays a company through thirty days on the shipped tables and checks that it earns money and
 * that its books agree with its cash. Both tests build a game and hand it to Run, which ticks the
 * company frame by frame, closes each day and collects one DayFigures per day for the assertions.
 * They differ in the source of the raws: one buys them by hand before a day's first frame, the
 * other leaves that to a manager.
 */
using Game;
using Xunit;
using Xunit.Abstractions;

namespace Tests.Economy;

/// <summary>
/// A company run on the shipped data through many logic frames and day settlements, the way the game spine
/// drives it: a frame's share of a day is 1 / (day length in clock units × 30), and each day ends with new item
/// prices and the settlement of every company.
/// </summary>
public class EconomyRunTests : EconomyTest
{
    private readonly ITestOutputHelper _out;

    public EconomyRunTests(ITestOutputHelper output) => _out = output;

    private static int FramesPerDay
    {
        get
        {
            var values = new XmlData(ConfigName.DefaultValue);
            return MyConvert.StringToInt(values[ConfigField.DefaultValue.real_time][ConfigField.DefaultValue.ValueColumn]) * 30;
        }
    }

    /// <summary>The batch purchase of the company screen: the raws of the product for one day, priced with the company's factor.</summary>
    private static void BuyRawForADay(PlayerInfo p, Company c, ProductLine line)
    {
        foreach (var need in line.needitem)
        {
            // The day's need is rounded up before the stock is taken off: a makeNum of 2.5 with 3
            // per unit needs 7.5, so 8, and with 3 held 5 are bought.
            float want = MathF.Ceiling(line.makeNum * need.Num) - p.packet.getNum(need.Id!);
            if (want <= 0) continue;
            // Read anew for each raw, because the one bought before it has already taken room.
            float free = c.companyData.MaxCapacity - c.companyData.CurCapacity;
            want = MathF.Min(want, MathF.Floor(free));
            float price = want * p.GetItemBuyPrice(need.Id!, c.typeid);
            // Cutting to the free room can leave zero, hence the second test. A raw the company
            // cannot pay in full is skipped, not bought in part, and the next one is still tried.
            if (want <= 0 || c.GetAllMoney() < price) continue;
            // The booking and the payment must carry the same amount, or the books and the cash
            // drift apart.
            c.companyData.NowStatisticData.OutNumPurchase += price;
            c.UseMoney(price);
            p.packet.AddItem(need.Id!, want, c.typeid);
        }
    }

    private record DayFigures(int Day, double Money, double Sales, double Costs, float Stock);

    private List<DayFigures> Run(PlayerInfo p, Company c, int days, bool buyByHand)
    {
        int frames = FramesPerDay;
        float share = 1f / frames;
        var line = Production(c);
        var figures = new List<DayFigures>();
        for (int day = 1; day <= days; day++)
        {
            if (buyByHand) BuyRawForADay(p, c, line);
            for (int f = 0; f < frames; f++) c.OnFarem(share);
            p.time = p.time.AddDays(1);
            p.itemPrices.Account();
            p.myPLine.AccountsAllIndustry();
            // The settlement has moved the closed day's figures here, so they are read only after
            // it.
            var y = c.companyData.OldStatisticData;
            // A spending field missing from this sum would show as a gap between booked profit and
            // money.
            double costs = y.OutNumBranch + y.OutNumBusiness + y.OutNumStaff + y.OutNumPurchase + y.OutNumManager
                + y.OutNumResearch + y.OutNumAssemblyline + y.OutNumBuyBranch + y.OutNumBuyBusiness + y.OutNumBuyManager
                + y.OutNumRecruit + y.OutNumTransferout;
            figures.Add(new DayFigures(day, c.money, y.InComeNumSale, costs, p.packet.getNum(line.productId!)));
        }
        // Written before the assertions run, so a failing test still shows its daily table.
        foreach (var d in figures)
            _out.WriteLine($"day {d.Day,3}: money {d.Money,12:F2}  sales {d.Sales,10:F2}  costs {d.Costs,10:F2}  product held {d.Stock,7:F1}");
        return figures;
    }

    [Fact]
    public void A_food_company_buying_its_raws_each_morning_makes_and_sells_bread_at_a_profit()
    {
        var p = NewGame();
        var c = Com(p);
        double start = c.money;
        var days = Run(p, c, 30, buyByHand: true);

        Assert.All(days, d => Assert.True(d.Sales > 0, $"day {d.Day} sold nothing"));
        Assert.All(days.Skip(1), d => Assert.True(d.Sales > d.Costs, $"day {d.Day}: sales {d.Sales} under costs {d.Costs}"));
        Assert.True(c.money > start + 30 * 1000, $"money {c.money} after 30 days from {start}");
        double booked = days.Sum(d => d.Sales - d.Costs);
        Assert.Equal(c.money - start, booked, 3); // every money move of the month is in the accounts
        Assert.Equal(c.companyData.CurCapacity, p.packet.Entries.Where(e => e.comTypeId == "1").Sum(e => e.Num), 1);
    }

    [Fact]
    public void A_food_company_whose_manager_buys_the_raws_makes_and_sells_at_a_profit()
    {
        var p = NewGame();
        var c = Com(p);
        var m = new ManagerData { Id = "1" };
        p.managers.SetManagerSkillInfo(m);
        m.Value = 5;
        // Put straight into the list, past the price and charm checks of OfficeManager.
        p.managers.data.Managers.Add(m);
        c.SetManager(m);
        // With hand buying off, sales on every day show that batches of up to 100 keep the line
        // supplied.
        m.AutoProcurementNum = 100;
        double start = c.money;
        var days = Run(p, c, 30, buyByHand: false);

        Assert.All(days, d => Assert.True(d.Sales > 0, $"day {d.Day} sold nothing"));
        Assert.True(c.money > start + 30 * 1000, $"money {c.money} after 30 days from {start}");
        Assert.Equal(c.money - start, days.Sum(d => d.Sales - d.Costs), 3);
    }
}
