/*
 * Checks the picker that asks for a company before money moves in or out or a storeroom is
 * expanded. Its openers pass a callback or open it through a button or a card, and the confirm
 * hands the chosen company on. Fakes stand in for the amount popup, which records the calls it
 * gets, and for the auction hall, whose pause state shows how the picker treats a running auction.
 * The constructor registers the amount fake with the object manager, so one test removes it to
 * reach the game's own popup.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.CompanyScreens;

/// <summary>The amount popup as the picker's openers reach it: it records whom it was opened for.</summary>
public sealed class FakeAmountPopup : BaseGmManage, IAmountPopup
{
    public readonly List<(string Mode, Company Company)> Opened = new();
    public Action? OnRefresh => null;
    public void ShowIntoMoney(Company company) => Opened.Add(("in", company));
    public void ShowOutMoney(Company company) => Opened.Add(("out", company));
    public void ShowSetBackTime(Action? onConfirm) { }
}

/// <summary>An auction hall that only counts its pauses.</summary>
public sealed class FakeAuctionHall : BaseGmManage, IAuctionHall
{
    public bool auctionover { get; set; }
    public bool canContinueAuction { get; set; } = true;
    public bool Paused { get; private set; }

    /// <summary>
    /// Pauses whatever the flag is; false also clears canContinueAuction, so that ContinueAuction
    /// has no effect until somebody sets it again.
    /// </summary>
    public void PauseAuction(bool flag)
    {
        Paused = true;
        if (!flag) canContinueAuction = false;
    }

    public void ContinueAuction()
    {
        if (canContinueAuction) Paused = false;
    }
}

/// <summary>
/// Gives the picker a way to the fake hall through auctionPanel; the remaining members do nothing
/// because the interface merely requires them.
/// </summary>
public sealed class FakeInvestHub : BaseGmManage, IInvestHub
{
    public FakeAuctionHall? hall;
    public IAuctionHall? auctionPanel => hall;
    public void OnclickAuction() { }
    public void OnclickStock() { }
    public void ShowColloctPanel(int typeui, string id) { }
    public void RefreshStockList() { }
}

public class CompanyPickerTests : CompanyScreensTest
{
    private readonly FakeAmountPopup _amount;

    public CompanyPickerTests()
    {
        _amount = Ui.Find("Canvas").AddChild("Amount").AddComponent<FakeAmountPopup>();
        // Registered with the object manager so that the code under test finds this fake when it
        // looks for an amount popup.
        ObjectManage.GM.AddGameObject(_amount);
    }

    private List<Node> Rows => Picker.listItem.Where(r => r.ActiveSelf).ToList();

    /// <summary>
    /// Both signs must agree: the row's image is shown and its type text is white. A row with just
    /// one of them counts as not highlighted.
    /// </summary>
    private static bool Highlighted(Node row) =>
        row.Find("Image")!.ActiveSelf && row.Find("type")!.GetComponent<Label>()!.Color == ConfigColor.white;

    /// <summary>
    /// Builds the chain the picker follows to an auction: a GameCenter root, its invest hub and the
    /// hub's hall. With over set, the hall is present but its auction has ended.
    /// </summary>
    private (GameCenter spine, FakeAuctionHall hall) RunningAuction(bool over = false)
    {
        var spine = Host.CreateRoot("Spine").AddComponent<GameCenter>();
        var hub = spine.Node.AddChild("InvestPanel").AddComponent<FakeInvestHub>();
        hub.hall = hub.Node.AddChild("AuctionPanel").AddComponent<FakeAuctionHall>();
        hub.hall.auctionover = over;
        spine.investPanel = hub;
        return (spine, hub.hall);
    }

    [Fact]
    public void A_company_is_picked_for_a_transfer_and_handed_to_the_amount_popup()
    {
        var second = Found("2");
        Tap(List.Node, "btns/btnmoneyIn");
        Assert.True(Picker.isShow);
        Assert.Equal("选择要转入的公司", Text(Picker.Node, "head"));
        Assert.Equal(new[] { "食品公司", "服装公司" }, Rows.Select(r => Text(r, "type")));
        Assert.Equal(new[] { "可用资产:30000", "可用资产:80000" }, Rows.Select(r => Text(r, "money")));
        Assert.DoesNotContain(Rows, Highlighted);

        // Confirming without a choice raises a dialog and leaves the picker open, so the player
        // can still choose.
        Tap(Picker.Node, "btnCreate");
        Assert.Equal(("提示", "请选择需要转入的公司"), (DialogTitle, DialogText));
        Press("确定");
        Assert.True(Picker.isShow);

        Tap(Rows[0]);
        Tap(Rows[1]);
        // A tap moves the choice instead of adding to it: the first row loses its highlight and
        // its money text goes back to black.
        Assert.Equal(new[] { false, true }, Rows.Select(Highlighted));
        Assert.Equal(ConfigColor.Black, Rows[0].Find("money")!.GetComponent<Label>()!.Color);

        // While it is open the money figures follow the companies.
        second.GetMoney(5);
        Ui.Until(() => Text(Rows[1], "money") == "可用资产:80005", "the second company's money to show its new figure");

        Tap(Picker.Node, "btnCreate");
        Assert.Equal(new[] { ("in", second) }, _amount.Opened);
        Assert.False(Picker.isShow);

        // Out of a company; a company founded since gets a new row, the others are reused; no choice is kept.
        Found("3");
        Tap(List.Node, "btns/btnmoneyOut");
        Assert.Equal("选择要转出的公司", Text(Picker.Node, "head"));
        Assert.Equal(3, Rows.Count);
        // Two rows are reused and one is added for the third company; a count of 5 would mean that
        // an opening builds its rows again.
        Assert.Equal(3, Picker.listItem.Count);
        Assert.DoesNotContain(Rows, Highlighted);
        Tap(Picker.Node, "btnCreate");
        Assert.Equal("请选择需要转出的公司", DialogText);
        Press("确定");
        Tap(Rows[0]);
        Tap(Picker.Node, "btnCreate");
        Assert.Equal(("out", First), _amount.Opened[^1]);
    }

    [Fact]
    public void The_chosen_company_opens_the_games_amount_popup_for_it()
    {
        // The fake has to leave the object manager before the real popup is loaded, or the picker
        // could still be given the fake.
        ObjectManage.GM.DelectObject(_amount);
        var amount = LoadResource.LoadResourceByPath<ChangeValuePanel>(ResourcePath.UIPopupPath, Ui.Find("Canvas/PopupRoot"))!;
        // The real popup was just added under the same root, so the dialog is put back above it.
        Hint.Node.SetAsLastSibling();
        var second = Found("2");
        Tap(List.Node, "btns/btnmoneyOut");
        Tap(Rows[1]);
        Tap(Picker.Node, "btnCreate");
        Assert.False(Picker.isShow);
        Assert.True(amount.isShow);
        Assert.Same(second, amount.company);
    }

    public enum Close { Cancel, Mask, Confirm }

    /// <summary>
    /// Opening clears canContinueAuction, and the fake's ContinueAuction ignores calls while it is
    /// clear. Cancel and a tap on the mask therefore have to set it again before they continue,
    /// which turns Paused from true to false. A confirm leaves Paused true.
    /// </summary>
    [Theory]
    [InlineData(Close.Cancel, false)]
    [InlineData(Close.Mask, false)]
    [InlineData(Close.Confirm, true)]
    public void A_running_auction_pauses_while_the_picker_is_open_and_only_a_confirm_leaves_it_paused(Close close, bool pausedAfter)
    {
        var (_, hall) = RunningAuction();
        Picker.CreatPanel(true, _ => { });
        Settle();
        Assert.True(hall.Paused);
        Assert.False(hall.canContinueAuction);
        switch (close)
        {
            case Close.Cancel:
                Tap(Picker.Node, "btnCancel");
                break;
            case Close.Mask:
                // A point near the screen's corner lies outside the picker's window, so the click
                // lands on the mask around it.
                Ui.ClickAt(new Vector2(10, 10));
                Settle();
                break;
            case Close.Confirm:
                Tap(Rows[0]);
                Tap(Picker.Node, "btnCreate");
                break;
        }
        Assert.False(Picker.isShow);
        Assert.Equal(pausedAfter, hall.Paused);
    }

    [Fact]
    public void An_auction_that_is_over_or_a_hidden_hall_is_left_alone()
    {
        var (spine, hall) = RunningAuction(over: true);
        Picker.CreatPanel(false, _ => { });
        Settle();
        Assert.False(hall.Paused);
        Tap(Picker.Node, "btnCancel");
        // Closing must not touch a hall that was never paused, so its flag keeps the initial
        // value.
        Assert.True(hall.canContinueAuction);

        // The auction now counts as running and just the hub's node is hidden, which singles out
        // visibility as the reason for leaving it alone.
        hall.auctionover = false;
        spine.investPanel!.Node.SetActive(false);
        Picker.CreatPanel(true, _ => { });
        Settle();
        Assert.False(hall.Paused);
    }

    [Fact]
    public void The_storeroom_expansion_picks_a_company_without_money_refresh_or_auction()
    {
        var (_, hall) = RunningAuction();
        Found("2");
        Player.collect.AddItem(Unit.WarehouseCard, 1, null);
        // Using the card opens the picker by itself; no button of the company list is involved.
        Player.UseCollect(Unit.WarehouseCard, 1);
        Settle();
        Assert.True(Picker.isShow);
        Assert.False(hall.Paused);
        Assert.False(Picker.iscanShow);
        Assert.Equal("选择要扩容仓库的公司", Text(Picker.Node, "head"));
        Tap(Picker.Node, "btnCreate");
        Assert.Equal("请选择需要扩容仓库的公司", DialogText);
        Press("确定");

        Com(Player, "2").GetMoney(5);
        // Several frames pass so that a periodic refresh would have had time to run; the row must
        // still show 80000, not 80005.
        Ui.Frames(12);
        Assert.Equal("可用资产:80000", Text(Rows[1], "money"));

        float before = Com(Player, "2").companyData.MaxCapacity;
        Tap(Rows[1]);
        Tap(Picker.Node, "btnCreate");
        // The chosen company gains 200 of capacity, and the single card added above is used up.
        Assert.Equal(before + 200, Com(Player, "2").companyData.MaxCapacity);
        Assert.Equal(0, Player.collect.getNum(Unit.WarehouseCard));
    }
}
