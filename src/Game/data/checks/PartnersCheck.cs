/*
 * Checks each Stocktech row against Company and against the goods read by ItemsCheck, then tests
 * two rules that need the whole table: how many partners there are, and how large a partner's
 * discount grows when added to the manager's.
 */
namespace Game.DataChecks;

/// <summary>The partners (Stocktech): purchase discounts on raw materials, one partner a material, and discounts that stay well below 100% together with a manager's.</summary>
public sealed class PartnersCheck : DataCheck
{
    public override string Name => "Partners";

    protected override void Run()
    {
        var goods = ItemsCheck.Read(Data);
        var items = new HashSet<string>();
        foreach (var (key, row) in Rows("Stocktech"))
        {
            if (!HasRow("Company", Cell(row, "com"))) Fail("Stocktech", key, "com", $"'{Cell(row, "com")}' is not a company type");
            var item = Cell(row, "itemid");
            // Raw is only tested once the lookup has found the item, so an unknown id gives one
            // message here, not two.
            if (!goods.TryGetValue(item, out var info)) Fail("Stocktech", key, "itemid", $"'{item}' is not a row of Item");
            else if (!info.Raw) Fail("Stocktech", key, "itemid", $"'{item}' is not a raw material");
            if (!items.Add(item)) Fail("Stocktech", key, "itemid", $"'{item}' has two partners: their discounts would add up");
            if (Cell(row, "type") != "1") Fail("Stocktech", key, "type", "only kind 1 (a purchase discount) has an effect");
            foreach (var c in Split("value price needcharm maintenance")) Int("Stocktech", key, row, c, 0);
            Format("Stocktech", key, "desc", Cell(row, "desc"), 2);
            if (Cell(row, "icon").Length == 0) Fail("Stocktech", key, "icon", "is empty");
        }
        // With 6 company types, 12 partners fail and 13 pass.
        if (Rows("Stocktech").Count() <= 2 * Rows("Company").Count())
            Fail("Stocktech", null, null, "needs more partners than two contracts per company, or the offer draw runs dry");
        // A manager discount of 25 with a partner's 35 gives 60 and fails; with 34 it passes.
        var d = Discounts.Read(Data);
        foreach (var (item, p) in d.Partners)
            if (d.Manager + p >= 60) Fail("Stocktech", null, "value", $"manager and partner discounts on '{item}' reach {d.Manager + p}%: keep them well below 100%");
    }
}
