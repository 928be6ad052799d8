/*
 * Checks the popup that picks the player's representative company for the robot race, using an
 * instance placed under a screen of its own. The constructor builds it on top of the game the base
 * class prepared; the test then opens it, picks another company, confirms, and opens it once more
 * to cancel.
 */
using Game;
using Xunit;

namespace Tests.CompanyScreens;

public class CompanyChoiceTests : CompanyScreensTest
{
    private readonly BuildChangeSllot _choice;

    public CompanyChoiceTests()
    {
        // The robot race screen holds its own instance; it never sets it up itself.
        var screen = Ui.Find("Canvas").AddChild("RobotScreen").Stretch();
        _choice = Host.Layouts.Instantiate("Prefab/UI/Popup/BuildChangeSllot", screen).GetComponent<BuildChangeSllot>()!;
        // The popup root goes back on top, since the screen just added would otherwise be drawn
        // over its dialogs.
        Ui.Find("Canvas/PopupRoot").SetAsLastSibling();
    }

    private List<BuildChangeSllotItem> Rows => _choice.item!.itemList.Where(r => r.IsActive()).ToList();

    [Fact]
    public void The_representative_company_is_chosen_once_per_type_and_entered_in_the_race()
    {
        Found("2");
        // A save may hold a second company of a type: it is listed once.
        Player.myPLine.productLine.Add(new Company(Player, "2"));
        _choice.ShowSelectComView();
        Settle();
        Assert.Equal("选择代表公司", _choice.title!.Text);
        Assert.Equal(new[] { "食品公司", "服装公司" }, Rows.Select(r => r.labText!.Text));
        Assert.Equal("1", _choice.nowSelect);
        Assert.True(Rows[0].bg!.ActiveSelf);
        Assert.Equal(ConfigColor.white, Rows[0].labText!.Color);
        Assert.Equal(ConfigColor.Black, Rows[1].labText!.Color);

        Tap(Rows[1].Node);
        Assert.Equal("2", _choice.nowSelect);
        Assert.False(Rows[0].bg!.ActiveSelf);
        Assert.True(Rows[1].bg!.ActiveSelf);

        // Read just before the confirm, so that the drop in flowMoney can be put down to entering
        // the race; the exact price is not pinned.
        double money = Player.flowMoney;
        Tap(_choice.Node, "Ok");
        Assert.False(_choice.isShow);
        Assert.Equal("2", Player.robotManage.data.Comid);
        Assert.True(Player.flowMoney < money);

        // Every opening starts again on the first company.
        _choice.ShowSelectComView();
        Settle();
        Assert.Equal("1", _choice.nowSelect);
        Assert.True(Rows[0].bg!.ActiveSelf);
        Tap(_choice.Node, "Cancel");
        Assert.False(_choice.isShow);
    }
}
