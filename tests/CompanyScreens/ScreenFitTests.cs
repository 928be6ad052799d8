/*
 * Fills the screens with long numbers and texts, then measures the laid-out nodes to find what
 * overflows. Problems walks one root and collects a line per misfit, and NoProblems turns that
 * list into a test failure. Settle has to run after a screen is opened or changed and before it is
 * measured, so that the layout read is the one at rest. Each popup is hidden before the next one
 * opens.
 */
using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreens;

/// <summary>Every text of the company list, its popups, the picker and the accounts fits its box on the 720x1280 screen.</summary>
public class ScreenFitTests : CompanyScreensTest
{
    private static readonly Rect Screen = new(0, 0, 720, 1280);

    /// <summary>Texts that do not fit their boxes, and boxes outside the screen, under a shown root.</summary>
    private static List<string> Problems(Node root)
    {
        var problems = new List<string>();
        foreach (var n in root.Descendants(true).Where(n => n.ActiveInHierarchy))
        {
            var r = n.WorldRect;
            // Half a pixel of overhang is tolerated. Nodes under a RectMask are exempt, because
            // scrolled content may lie outside the screen while the mask clips it.
            if (n.GetComponent<Graphic>() != null && r.Width > 0 && (r.XMin < -0.5f || r.XMax > 720.5f || r.YMin < -0.5f || r.YMax > 1280.5f)
                && n.GetComponentInParent<RectMask>() == null)
                problems.Add($"{n.Path} leaves the screen: {r}");
            if (n.GetComponent<Label>() is not { } label || label.Text.Length == 0) continue;
            var size = n.Size;
            if (label.Wrap)
            {
                // A wrapping text has its width fixed by the box, so it can overflow only in
                // height; up to 1 over is accepted.
                var h = label.GetLayout(size.X, label.FontSize).Height;
                if (h > size.Y + 1) problems.Add($"{n.Path}: '{label.PlainText}' needs {h:F0} of {size.Y:F0} in height");
            }
            else
            {
                // A text on one line is measured without a width limit. A best-fit label is
                // measured at its smallest size, since it may shrink that far before it really
                // overflows.
                var w = label.GetLayout(float.PositiveInfinity, label.BestFit ? label.MinFontSize : label.FontSize).Width;
                if (w > size.X + 1) problems.Add($"{n.Path}: '{label.PlainText}' needs {w:F0} of {size.X:F0} in width");
            }
        }
        return problems;
    }

    private static void NoProblems(Node root)
    {
        var list = Problems(root);
        // Joining the whole list lets one failing run report all misfits under the root.
        Assert.True(list.Count == 0, string.Join("\n", list));
    }

    private void Settle() => Ui.Advance(0.4f);

    [Fact]
    public void The_company_list_and_its_popups_fit()
    {
        var second = Found("2");
        First.money = 1234567890;
        second.money = 98765432.1;
        Player.flowMoney = 123456789;
        var branches = Player.buildManage;
        branches.buildData.TodayFee = 15;
        branches.buildData.LastTodayFee = -15;
        second.money = 1e9;
        branches.BuyBuildData(branches.buildData.ShowID[0], "2");
        List.RefreshList();
        Settle();
        NoProblems(List.Node);

        Tap(List.Node, "btns/btnCreateCom");
        Settle();
        NoProblems(List.createPanel!.Node);
        List.createPanel.HideView();
        Settle();

        List.buildPanel!.InitBuyBuild("2", true);
        Settle();
        NoProblems(List.buildPanel.Node);
        // The same panel is measured a second time because this call switches it to another view
        // with other texts.
        List.buildPanel.InitSellOrSellView();
        Settle();
        NoProblems(List.buildPanel.Node);
        List.buildPanel.HideView();
        Settle();

        // A company with a manager shows the manager block, whose texts would stay unmeasured
        // without a hire.
        var hired = Player.managers.data.TalentMarket[0];
        Player.managers.OfficeManager(hired, second);
        List.managerPanel!.InitShowView(second);
        Settle();
        NoProblems(List.managerPanel.Node);
        List.managerPanel.HideView();
        Settle();

        Picker.CreatPanel(true, _ => { });
        Settle();
        NoProblems(Picker.Node);
    }

    [Fact]
    public void Cooperation_the_company_choice_and_the_accounts_fit()
    {
        var cooper = StandAlone<CooperPanel>("Prefab/UI/Popup/CooperPanel");
        First.money = 1e9;
        var partners = Player.coompManage;
        Player.collect.AddItem("134", 1, null); // charm enough for any partner
        // ToList copies the two offers first: signing takes an offer out of UnCoomperators, and
        // changing a list while enumerating it throws.
        foreach (var offer in partners.data.UnCoomperators.Take(2).ToList()) partners.StartCoomperation("1", offer.Id!);
        cooper.ShowView(First);
        Settle();
        // Makes sure both signings went through; otherwise the slots would be hidden and their
        // texts would pass unmeasured.
        Assert.Equal(2, partners.GetCoomperationByComTypeId("1").Count);
        NoProblems(cooper.Node);

        var choice = StandAlone<BuildChangeSllot>("Prefab/UI/Popup/BuildChangeSllot");
        Found("2");
        choice.ShowSelectComView();
        Settle();
        NoProblems(choice.Node);

        var s = First.companyData.OldStatisticData;
        s.InComeNumSale = 987654321.5;
        s.OutNumPurchase = 123456789;
        s.OutNumTransferout = 99999;
        Player.time = new DateTime(1999, 12, 31);
        Accounts.ShowView();
        Accounts.listshowinfo[0].ShowOpenUI(true);
        Settle();
        NoProblems(Accounts.Node);
    }
}
