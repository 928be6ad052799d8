using Engine;

namespace Game;

/// <summary>The player's companies in founding order, at most one per company type; companies are never removed.</summary>
public sealed class CompanyManage
{
    /// <summary>All companies, in founding order.</summary>
    public readonly List<Company> productLine = new();

    /// <summary>The player root.</summary>
    public readonly PlayerInfo play;

    /// <summary>Achievement hook: the type id of each founded company.</summary>
    public Action<string>? JudgeCreateCom;

    /// <summary>A new game: no company.</summary>
    public CompanyManage(PlayerInfo play) => this.play = play;

    /// <summary>A loaded game: one company per saved record, in order.</summary>
    public CompanyManage(PlayerInfo play, List<CompanyData>? data) : this(play)
    {
        if (data == null) return;
        foreach (var record in data)
        {
            if (record == null) continue;
            if (record.Typeid == null || isHaveTypeCom(record.Typeid))
                Log.Error("company list: the save holds a company without a type or a second one of type " + record.Typeid);
            productLine.Add(new Company(record, play));
        }
    }

    /// <summary>
    /// Adds a founded company: lists the stocks of its type, appends it, tells the founding hook, lets the stock
    /// market recount its daily figures and recomputes the company-money total. A second company of a type the
    /// player already owns is refused with a log line.
    /// </summary>
    public void AddIndustry(Company ind)
    {
        if (isHaveTypeCom(ind.typeid))
        {
            Log.Error("company list: the player already owns a company of type " + ind.typeid);
            return;
        }
        play.stock.UnlockComTypeTock(ind.typeid);
        productLine.Add(ind);
        JudgeCreateCom?.Invoke(ind.typeid);
        play.stock.Updatadailynum();
        play.fixedMoney = 0;
    }

    public bool isHaveTypeCom(string typeid) => GetComById(typeid) != null;

    /// <summary>The company of that type, or null.</summary>
    public Company? GetComById(string id)
    {
        foreach (var c in productLine)
            if (c.typeid == id) return c;
        return null;
    }

    /// <summary>The sum of all companies' money, in list order.</summary>
    public double GetAllMinMoney()
    {
        double sum = 0;
        foreach (var c in productLine) sum += c.GetAllMoney();
        return sum;
    }

    /// <summary>The daily settlement of every company; workers beyond a company's capacity then leave.</summary>
    public void AccountsAllIndustry()
    {
        foreach (var c in productLine)
        {
            c.AettleAccounts();
            if (c.GetCanStaffs() < c.GetAllStaff())
                c.SetStaffLeave(c.GetAllStaff(), c.GetCanStaffs());
        }
    }

    /// <summary>The companies' records, in list order (the live records).</summary>
    public List<CompanyData> Save() => productLine.Select(c => c.companyData).ToList();
}
