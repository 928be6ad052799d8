/*
 * Checks the popup that founds a new company: which types it lists, in what order, and what stops
 * a founding. Open reaches it through the button of the company list, as a player would, and Rows
 * and Row read its entries. A type is listed once the type it depends on is owned, so a founding
 * changes what the next opening shows. Payment comes from the player's personal money, not from a
 * company.
 */
using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.CompanyScreens;

public class FoundingPopupTests : CompanyScreensTest
{
    private CreateComPanel Open()
    {
        Tap(List.Node, "btns/btnCreateCom");
        var panel = List.createPanel!;
        Assert.True(panel.isShow);
        return panel;
    }

    /// <summary>
    /// The row template lies in the same content node as the rows made from it, so it has to be
    /// filtered out.
    /// </summary>
    private List<Node> Rows(CreateComPanel panel) =>
        Shown(panel.Node.Find("Scroll View/Viewport/Content")!).Where(r => r != panel.prefabItem!.prefabItem).ToList();

    /// <summary>
    /// Matches by prefix because an owned type carries the suffix "(已创办)" after its name.
    /// </summary>
    private Node Row(CreateComPanel panel, string name) => Rows(panel).First(r => Text(r, "type").StartsWith(name));

    /// <summary>
    /// Money equal to the price is enough: 200000 - 200000 leaves 0.
    /// </summary>
    [Fact]
    public void A_second_company_is_founded_from_personal_money_and_joins_the_list()
    {
        var panel = Open();
        // Type 1 is owned; type 2 needs type 1; type 3 needs type 2 and is not offered yet.
        Assert.Equal(new[] { "食品公司(已创办)", "服装公司" }, Rows(panel).Select(r => Text(r, "type")));
        Assert.Equal(new[] { "资金:50000", "资金:20.00万" }, Rows(panel).Select(r => Text(r, "money")));

        Player.flowMoney = 200000; // exactly the price of type 2
        Tap(Row(panel, "服装"));
        Assert.Equal("2", panel.Nowselect);
        Assert.True(Row(panel, "服装").Find("Image")!.ActiveSelf);
        Tap(panel.Node, "btnCreate");

        Assert.False(DialogShown);
        Assert.Equal(0, Player.flowMoney);
        var founded = Com(Player, "2");
        Assert.Equal(80000, founded.money);
        Assert.Equal(2, founded.industry.Count);
        Assert.Equal(new[] { "食品公司", "服装公司" }, CompanyRows.Select(r => Text(r, "name")));
        Assert.False(panel.isShow);

        // The next opening offers the type that needed it, cheapest first; the choice is still highlighted.
        Open();
        Assert.Equal(new[] { "食品公司(已创办)", "服装公司(已创办)", "电子公司" }, Rows(panel).Select(r => Text(r, "type")));
        Assert.True(Row(panel, "服装").Find("Image")!.ActiveSelf);
        Assert.Single(Rows(panel), r => r.Find("Image")!.ActiveSelf);
    }

    /// <summary>
    /// The checks run in a fixed order: a choice, then ownership, then money. With 10 in hand the
    /// owned type is still refused for being owned. The fund button closes the popup without
    /// founding anything or changing the personal money.
    /// </summary>
    [Fact]
    public void Founding_refuses_without_a_choice_an_owned_type_before_money_and_short_money_with_the_angel_fund()
    {
        var panel = Open();
        Tap(panel.Node, "btnCreate");
        Assert.Equal(("提示", "请选择需要创办公司"), (DialogTitle, DialogText));
        Press("确定");

        Player.flowMoney = 10;
        Tap(Row(panel, "食品"));
        Tap(panel.Node, "btnCreate");
        Assert.Equal(("提示", "无法创办同类型公司"), (DialogTitle, DialogText));
        Press("确定");

        Tap(Row(panel, "服装"));
        Tap(panel.Node, "btnCreate");
        Assert.Equal(("提示", "个人资金不足，可从公司资金中转出到个人资金"), (DialogTitle, DialogText));
        Assert.Equal(new[] { "取消", "天使资金" }, DialogButtons);
        Press("取消");
        Assert.True(panel.isShow);
        Tap(panel.Node, "btnCreate");
        Press("天使资金");
        Assert.False(DialogShown);
        Assert.False(panel.isShow);
        Assert.Single(Player.myPLine.productLine);
        Assert.Equal(10, Player.flowMoney);
    }

    /// <summary>
    /// The unreadable price of type 4 logs an error and counts as 0, so it comes first. Type 2
    /// follows at 100, then types 1 and 3, both at 300, in table order. Type 5 is left out because
    /// it needs type 9, which is not owned.
    /// </summary>
    [Fact]
    public void Rows_run_by_price_with_equal_prices_in_table_order()
    {
        ExpectLogError(MyConvert.ErrorText); // company type 4 costs "x"
        ShippedTables.Replace("Company", """
            <Company id="1" name="甲" minmoney="300" pre="-1" material="" product="" maxLine="0"/>
            <Company id="2" name="乙" minmoney="100" pre="-1" material="" product="" maxLine="0"/>
            <Company id="3" name="丙" minmoney="300" pre="-1" material="" product="" maxLine="0"/>
            <Company id="4" name="丁" minmoney="x" pre="-1" material="" product="" maxLine="0"/>
            <Company id="5" name="戊" minmoney="200" pre="9" material="" product="" maxLine="0"/>
            """);
        var panel = Open();
        Assert.Equal(new[] { "丁公司", "乙公司", "甲公司(已创办)", "丙公司" }, Rows(panel).Select(r => Text(r, "type")));
        Assert.Equal(0, panel.Price("4"));
    }
}
