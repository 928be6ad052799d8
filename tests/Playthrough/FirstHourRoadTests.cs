using Engine;
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>
/// The first hour of a new player on each difficulty: the tutorial pressed exactly where its spotlight points, the
/// tips confirmed as they come, and then the steps the company screen's tip names. The first production line works
/// on day 1 with nothing but the tutorial's purchase, and a company run by the tip's steps earns money.
/// </summary>
public class FirstHourRoadTests : PlaythroughTest
{
    private const string Screen = "IndustryInfo/";
    private const string BuyRows = Screen + "BuyRawPanel/Scroll View/Viewport/Content/";

    private Company First => Player.myPLine.productLine[0];
    private ProductLine Line => First.industry.OfType<ProductLine>().First();

    /// <summary>A tip as the player read it: its title and text, whether it stood over the company screen, and the texts that left their boxes then.</summary>
    private sealed record Tip(string Title, string Text, bool OverCompanyScreen, List<string> Unfit);

    /// <summary>
    /// A new game from the title, then presses only where the spotlight points and confirms every tip by its only
    /// button, until the tutorial is over. Returns the spotlight's targets in order; the tips go to <paramref name="tips"/>.
    /// </summary>
    private List<string> FollowTheTutorial(string difficulty, List<Tip>? tips = null)
    {
        Launch();
        NewGameFromTitle(difficulty);
        var guide = ObjectManage.GM.GetObject<Guide>()!;
        var targets = new List<string>();
        for (var guard = 0; guard < 40; guard++)
        {
            Settle();
            // the tutorial has four steps, each a spotlight that may come after a tip
            Ui.Until(() => DialogShown || guide.Node.ActiveSelf || Player.unLockManage.GetGuideStep() >= 4, "the tutorial's next tip or spotlight");
            if (IsDialogShown(out var title, out var text))
            {
                tips?.Add(new Tip(title, text, Host.Find(P(Screen)) is { ActiveInHierarchy: true }, FitProblems()));
                Assert.Single(Dialog.btns); // the tutorial's tips each have one button: the player cannot go wrong
                ClickDialogButton(Dialog.btns[0].Node.Find("Text")!.GetComponent<Label>()!.Text);
                continue;
            }
            if (!guide.Node.ActiveSelf) break;
            var target = PathOf(guide.currentTrage!);
            targets.Add(target);
            Ui.ClickCovered(Ui.Find(target), guide.Node); // the spotlight takes the press and hands it on
        }
        Settle();
        Assert.False(guide.Node.ActiveSelf);
        Assert.False(Spine.Pause);
        return targets;
    }

    private string Status => Ui.Find(P(Screen + "MakeAndSell/Viewport/Content/Staffs/Content/product[0]/productPanel/progress/Text")).GetComponent<Label>()!.Text;

    [Theory]
    [InlineData("btneasy")]
    [InlineData("btnnormal")]
    [InlineData("btnhard")]
    public void The_tutorials_purchase_alone_sets_the_first_production_line_to_work_on_day_1(string difficulty)
    {
        var targets = FollowTheTutorial(difficulty);
        Assert.Equal(4, targets.Count);
        Assert.EndsWith("/btnbuy", targets[^1]);

        // Every ingredient of the first product is in the storeroom: the line is not waiting for materials.
        Assert.All(Line.needitem, need => Assert.True(Player.packet.getNum(need.Id!) >= need.Num, $"{need.Id!} is missing"));
        Frames(10);
        Assert.DoesNotContain(LineCardRules.NoMaterial, Status);

        float bought = Player.packet.getNum(Line.needitem[0].Id!);
        float goods = Player.packet.getNum(Line.productId!);
        var day = Player.time;
        Play(10); // a quarter of the first day
        Assert.Equal(day, Player.time);
        Assert.True(Player.packet.getNum(Line.needitem[0].Id!) < bought, "the first line used none of the tutorial's purchase");
        Assert.True(Player.packet.getNum(Line.productId!) > goods || First.companyData.NowStatisticData.InComeNumSale > 0,
            "the first line made nothing on day 1");
    }

    [Fact]
    public void A_player_who_follows_the_company_tips_steps_ends_the_first_week_with_more_company_money()
    {
        FollowTheTutorial("btnnormal");
        // The tip's steps: both lines have workers, every ingredient of the product bought for days to come, money
        // kept for the wages (the purchase leaves far more than a week of them).
        Assert.True(Line.StaffNum > 0);
        Assert.True(First.industry.OfType<Market>().First().StaffNum > 0);
        Tap(P("IndustryInfo/MakeAndSell/Viewport/Content/Buy/head/batchBuy"));
        var rows = Ui.Find(P(BuyRows)).Children.Where(r => r.ActiveSelf && r.GetComponent<BuyRawItem>() != null).ToList();
        foreach (var need in Line.needitem)
        {
            var row = rows.Single(r => r.GetComponent<BuyRawItem>()!.id == need.Id!);
            Tap(P(BuyRows + PathOf(row)[(P(BuyRows).Length)..] + "/root[0]/add10"));
        }
        Tap(P(Screen + "BuyRawPanel/btnbuy"));
        Assert.Null(ShownDialog());
        double start = First.money;
        Assert.True(start > 1000, $"the purchase left {start:F0} for the wages");
        PlayDays(7);
        Assert.True(First.money > start, $"the company had {start:F0} after the purchase and {First.money:F0} a week later");
        Assert.DoesNotContain(LineCardRules.NoMaterial, Status);
    }

    [Fact]
    public void The_company_screens_first_tip_names_the_next_steps_by_the_cards_and_buttons_the_screen_shows()
    {
        var tips = new List<Tip>();
        FollowTheTutorial("btneasy", tips);
        var tip = tips.First(t => t.OverCompanyScreen);
        Assert.Equal("帮助", tip.Title);
        var dialog = PathOf(Dialog.Node);
        Assert.DoesNotContain(tip.Unfit, p => p.StartsWith(dialog, StringComparison.Ordinal)); // the tip fits its dialog

        // Staff on both lines: each card's badge and its manage button, as the screen labels them.
        var production = Ui.Find(P(Screen)).Descendants(true).First(n => n.ActiveInHierarchy && n.GetComponent<IndustryStaffsItem>() != null);
        var sales = Ui.Find(P(Screen)).Descendants(true).First(n => n.ActiveInHierarchy && n.GetComponent<IndustrySellItem>() != null);
        foreach (var card in new[] { production.Find("productPanel")!, sales.Find("sellPanel")! })
        {
            Assert.Contains(Caption(card.Find("name")!), tip.Text);
            Assert.Contains("“" + Caption(card.Find("manageBtn/Text")!) + "”", tip.Text);
        }
        Assert.Contains("员工", tip.Text);

        // Every ingredient, through the purchase button the screen shows; money kept for the wages.
        Assert.Contains("“" + Caption(Ui.Find(P(Screen + "MakeAndSell/Viewport/Content/Buy/head/batchBuy/Text"))) + "”", tip.Text);
        Assert.Contains("每一种原料", tip.Text);
        Assert.Contains("工资", tip.Text);
    }

    private static string Caption(Node n) => n.GetComponent<Label>()!.PlainText;
}
