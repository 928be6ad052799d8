/*
 * Checks the Auction table from three sides: the fixed item ids that code relies on must have
 * rows, each row must hold valid cells, and the table as a whole must offer both kinds of lot to
 * draw from. Prices matter only for rows that can be auctioned, so isAuc is read together with
 * price. The Production catalogue gets a short check of its own at the end.
 */
using System.Collections.Immutable;
namespace Game.DataChecks;

/// <summary>The items of the auction and the collection (Auction): every item code can hand out, lots with prices, regular and treasure lots, and the catalogue (Production).</summary>
public sealed class CollectionCheck : DataCheck
{
    public override string Name => "Collection";

    /// <summary>Items that code puts into the collection, so "Auction" must describe them.</summary>
    public static readonly ImmutableArray<string> SpecialItems = Split(
        "200 201 300 301 401 402 403 404 405 406 407 408 409 410 411 412 413 414 415 416 417 418 419 420 421 422 112");

    protected override void Run()
    {
        // SpecialItems repeats the item ids held as constants in Unit, plus 112. An id added there
        // must be added to this list too, or its missing row goes unnoticed.
        foreach (var id in SpecialItems)
            if (!HasRow("Auction", id)) Fail("Auction", id, null, "an item that can enter the collection has no row");
        foreach (var (key, row) in Rows("Auction"))
        {
            var price = Int("Auction", key, row, "price", 0);
            Int("Auction", key, row, "addcharm", 0);
            Int("Auction", key, row, "addnpcvalue", 1);
            if (Cell(row, "isAuc") is not ("0" or "1" or "2")) Fail("Auction", key, "isAuc", "must be 0, 1 or 2");
            // isAuc 0 marks a row that is not a lot, so a price of 0 is accepted there.
            if (Cell(row, "isAuc") is "1" or "2" && price < 1) Fail("Auction", key, "price", "a lot needs a price above 0");
            if (Cell(row, "usable") is not ("0" or "1")) Fail("Auction", key, "usable", "must be 0 or 1");
            if (Cell(row, "icon").Length == 0) Fail("Auction", key, "icon", "is empty");
            // Item 417 is the one row whose desc is split into two texts; it must hold exactly one
            // ';' and skips the Format check the other rows get.
            if (key == "417" && Cell(row, "desc").Split(';').Length != 2)
                Fail("Auction", key, "desc", "the health box needs two texts joined by ';' (frozen state, other states)");
            else Format("Auction", key, "desc", Cell(row, "desc"), 0);
        }
        if (!Rows("Auction").Any(r => Cell(r.Value, "isAuc") == "1")) Fail("Auction", null, "isAuc", "no regular lot (isAuc 1): the period draw would never end");
        if (!Rows("Auction").Any(r => Cell(r.Value, "isAuc") == "2")) Fail("Auction", null, "isAuc", "no treasure lot (isAuc 2): the treasure card draw would never end");
        // A missing row 112 is already reported by the SpecialItems loop, so only its value is
        // tested here. The comparison is on text, so "20.0" would fail.
        if (Data["Auction"]?.Row("112") is { } demo && Cell(demo, "addcharm") != "20")
            Fail("Auction", "112", "addcharm", "the reward centre's demo adds 20 charm with this item");
        foreach (var (key, row) in Rows("Production"))
            if (Cell(row, "icon").Length == 0 || Cell(row, "name").Length == 0) Fail("Production", key, "icon", "catalogue rows need an icon and a name");
    }
}
