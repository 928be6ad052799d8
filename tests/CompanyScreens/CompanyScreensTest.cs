using Engine;
using Game;
using Tests.Economy;
using Tests.Hospital;

namespace Tests.CompanyScreens;

/// <summary>
/// A new game with the company list, the shared company picker and yesterday's accounts built from their
/// layouts, the list shown; the dialog sits above them all.
/// </summary>
public abstract class CompanyScreensTest : EconomyTest
{
    protected readonly PlayerInfo Player;
    protected readonly CommpanyList List;
    protected readonly CreateComInOrOutPanel Picker;
    protected readonly CompanyDetailsPanel Accounts;

    protected CompanyScreensTest()
    {
        Player = NewGame();
        ScreenHelpers.OpenEverything(Player);
        var canvas = Ui.Find("Canvas");
        var popupRoot = Ui.Find("Canvas/PopupRoot");
        Picker = LoadResource.LoadResourceByPath<CreateComInOrOutPanel>(ResourcePath.UIPopupPath, popupRoot)!;
        List = LoadResource.LoadResourceByPath<CommpanyList>(ResourcePath.UIPath, canvas)!;
        Accounts = LoadResource.LoadResourceByPath<CompanyDetailsPanel>(ResourcePath.UIPath, canvas)!;
        Hint.Node.SetAsLastSibling();
        popupRoot.SetAsLastSibling();
        List.ShowView();
        Ui.Frames(2);
    }

    protected Company First => Com(Player, "1");

    /// <summary>
    /// A popup standing alone as the company screen would hold it: inside a screen node of its own under the
    /// canvas, below the dialog; set up.
    /// </summary>
    protected T StandAlone<T>(string layout) where T : PopupUIbase
    {
        var screen = Ui.Find("Canvas").AddChild("Screen" + typeof(T).Name).Stretch();
        var popup = Host.Layouts.Instantiate(layout, screen).GetComponent<T>()!;
        Ui.Find("Canvas/PopupRoot").SetAsLastSibling();
        popup.Init();
        return popup;
    }

    /// <summary>Founds a company of the type for the player, as the founding popup does, without its price.</summary>
    protected Company Found(string type)
    {
        var c = new Company(Player, type);
        Player.myPLine.AddIndustry(c);
        return c;
    }

    /// <summary>A real tap at the centre of the node (laid out first, as the player sees it) that must land on it, then the popups' animations.</summary>

    protected void Tap(Node parent, string path) => Tap(parent.Find(path) ?? throw new InvalidOperationException($"no {path} under {parent.Path}"));

    protected static string Text(Node parent, string path) =>
        (parent.Find(path) ?? throw new InvalidOperationException($"no {path} under {parent.Path}")).GetComponent<Label>()!.Text;

    protected static string Plain(Node parent, string path) => Label.StripTags(Text(parent, path));

    /// <summary>The rows of a list shown now, in display order.</summary>
    protected static List<Node> Shown(Node content) =>
        content.Children.Where(c => c.ActiveSelf).ToList();

    protected List<Node> CompanyRows => List.listItem.Where(r => r.ActiveSelf).OrderBy(r => r.SiblingIndex).ToList();

    /// <summary>Every figure of the company's statistics of today, added up (expenses negative).</summary>
    protected static double TodayNet(Company c)
    {
        var s = c.companyData.NowStatisticData;
        return Net(s);
    }

    protected static double Net(CompanyStatisticData s)
    {
        double sum = 0;
        foreach (var (_, f) in CompanyIncomeDetailInfo.Incomes) sum += f(s);
        foreach (var (_, f) in CompanyIncomeDetailInfo.Expenses) sum -= f(s);
        return sum;
    }
}
