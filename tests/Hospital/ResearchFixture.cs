/*
 * Supplies research tests with companies and tables small enough to reason about by hand.
 * FakeResearchHost answers a research manager's questions about records and money from two
 * dictionaries, and ResearchFixture puts its XML tables into a private XmlLoad cache. A test loads
 * the tables first, keeps the returned scope, and disposes it when done.
 */
using System.Text;
using Game;

namespace Tests.Hospital;

/// <summary>The player's companies as research sees them: records and money by company type.</summary>
public sealed class FakeResearchHost : IResearchHost
{
    public readonly Dictionary<string, CompanyData> Companies = new();
    public readonly Dictionary<string, double> Money = new();

    /// <summary>
    /// Record and balance are stored under the same type, and adding a type again replaces both.
    /// The record is returned so that a test can adjust it further.
    /// </summary>
    public CompanyData Add(string type, double money, float capacity = 1000)
    {
        var c = new CompanyData { Typeid = type, MaxCapacity = capacity, MaxLine = 4, MaxStaffsForMarket = 10, MaxStaffsForProductLine = 10 };
        Companies[type] = c;
        Money[type] = money;
        return c;
    }

    public CompanyData? GetCompanyRecord(string comTypeId) => Companies.GetValueOrDefault(comTypeId);
    public double GetCompanyMoney(string comTypeId) => Money.GetValueOrDefault(comTypeId);
    /// <summary>
    /// Subtracts without checking the balance, so the caller must compare first. A type with no
    /// entry counts as 0: taking 30 from it leaves -30.
    /// </summary>
    public void UseCompanyMoney(string comTypeId, double amount) => Money[comTypeId] = Money.GetValueOrDefault(comTypeId) - amount;
}

/// <summary>Small research tables: two company types, a few items and technologies of every kind.</summary>
public static class ResearchFixture
{
    /// <summary>
    /// Each need is written as item|number, with -1 for none. Item 1014 needs 1011, which itself
    /// needs 1001 and 1002, so the table holds a chain two steps deep.
    /// </summary>
    public const string Items = """
        <Config><Item>
          <Item id="1001" makeneed="-1"/>
          <Item id="1002" makeneed="-1"/>
          <Item id="1003" makeneed="-1"/>
          <Item id="1011" makeneed="1001|2;1002|1"/>
          <Item id="1012" makeneed="1002|1"/>
          <Item id="1014" makeneed="1003|3;1011|1"/>
          <Item id="2001" makeneed="-1"/>
          <Item id="2011" makeneed="2001|1"/>
        </Item></Config>
        """;

    public const string Companies = """
        <Config><Company>
          <Company id="1" product="1011;1012"/>
          <Company id="2" product="2011"/>
        </Company></Config>
        """;

    /// <summary>
    /// Technology 102 names 101|1 as its precondition; the others have none. Useful edge rows are
    /// 104, with time 0 and a single level, and 201, whose products include 1011 from company 1's
    /// list.
    /// </summary>
    public const string Techs = """
        <Config><Tech>
          <Tech id="101" company="1" product="1011;1012" effect="1" value="5" max="5" cost="100" time="1" pre="-1"/>
          <Tech id="102" company="1" product="1011" effect="2" value="2.5" max="5" cost="200" time="3" pre="101|1"/>
          <Tech id="103" company="1" product="1012" effect="3" value="-1" max="5" cost="300" time="2" pre="-1"/>
          <Tech id="104" company="1" product="1014" effect="4" value="-1" max="1" cost="400" time="0" pre="-1"/>
          <Tech id="105" company="1" product="" effect="5" value="10" max="5" cost="500" time="1" pre="-1"/>
          <Tech id="106" company="1" product="" effect="6" value="2" max="5" cost="10" time="1" pre="-1"/>
          <Tech id="107" company="1" product="" effect="7" value="3" max="5" cost="10" time="1" pre="-1"/>
          <Tech id="108" company="1" product="" effect="8" value="1" max="3" cost="10" time="1" pre="-1"/>
          <Tech id="201" company="2" product="2011;1011" effect="1" value="4" max="2" cost="50" time="1" pre="-1"/>
        </Tech></Config>
        """;

    /// <summary>Loads the three tables into a private cache for the life of the returned scope.</summary>
    public static IDisposable Load(string? techs = null)
    {
        // The private caches must be opened before the loads, so that the rows land in them. The
        // caller owns the scope and has to dispose it.
        var scope = XmlLoad.UsePrivateCaches();
        XmlLoad.LoadByString(Items, ConfigName.Item);
        XmlLoad.LoadByString(Companies, ConfigName.Company);
        XmlLoad.LoadByString(techs ?? Techs, ConfigName.Tech);
        return scope;
    }

    /// <summary>A Tech table with <paramref name="n"/> one-level technologies of company type "9".</summary>
    public static string ManyTechs(int n)
    {
        var sb = new StringBuilder("<Config><Tech>");
        // The number is padded to two digits, so i = 7 gives id 907 and i = 100 gives 9100. With n
        // = 0 the table is empty.
        for (int i = 0; i < n; i++)
            sb.Append($"<Tech id=\"9{i:00}\" company=\"9\" product=\"\" effect=\"6\" value=\"1\" max=\"1\" cost=\"0\" time=\"1\" pre=\"-1\"/>");
        return sb.Append("</Tech></Config>").ToString();
    }
}
