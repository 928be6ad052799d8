using Engine;

namespace Game;

/// <summary>
/// The amount popup: one shared popup where the player picks a whole amount with four steppers (repeating while
/// held) and a scrollbar, then confirms. Four modes, each opened by its own call: personal money into a company,
/// a company's money out to the player, a stock order, and the time machine. Registered under its type name.
/// </summary>
public sealed class ChangeValuePanel : PopupUIbase, IAmountPopup
{
    public const string NoPersonalMoneyText = "个人资金不足，可从公司资金中转出到个人资金";
    public const string NoCompanyMoneyText = "公司资金不足，无法转出";

    public Label? labTitle;
    public Label? labNum;
    public Label? labTotal;
    public Node? Commpanylab;
    public Label? labNow;
    public Label? labOver;
    public Label? labRatio;
    public Node? labInfo;
    public ButtonExtend? btnMinus10, btnMinus1, btnAdd1, btnAdd10;
    public ScrollBarExtend? sbChange;
    public ButtonExtend? btnCancel, btnOk;

    private readonly HoldRepeat _repeat = new();

    /// <summary>The running hold-to-repeat action, or null.</summary>
    public TimeAction? ChangeNum => _repeat.Handle;

    /// <summary>The small and the big step of the mode.</summary>
    public int numofOne = 1;
    public int numofTen = 10;

    /// <summary>The chosen count in the transfer and stock modes.</summary>
    public long num;

    /// <summary>The money of one counted unit.</summary>
    public double price;

    /// <summary>The amount shown last: what a confirm moves.</summary>
    public double total;

    /// <summary>The caption in front of the total of a stock order.</summary>
    public string labConent = "";

    /// <summary>The day count of the time machine.</summary>
    public int backDays;

    // Hooks of the mode, replaced by each opening.
    public Action<double>? SetTotalMoney;
    public Action<int>? SetNum;
    public Action<float>? OnChangeValue;
    public Action? OnConfirm;
    public Action? OnRefresh { get; private set; }

    /// <summary>The company of a transfer, the stock of an order (the mode's subject), for the screens and tests.</summary>
    public Company? company;
    public StockInfo? stock;
    public bool isSell;

    private bool _ready;

    public override void Init()
    {
        if (_ready) return;
        _ready = true;
        base.Init();
        AddObject(this);
        labTitle = LabelAt("title");
        labNum = LabelAt("Num");
        labTotal = LabelAt("Total");
        Commpanylab = Node.Require("Commpany");
        labNow = LabelAt("Commpany/now");
        labOver = LabelAt("Commpany/over");
        labRatio = LabelAt("Commpany/ratio");
        labInfo = Node.Require("info");
        btnMinus10 = Stepper("Minus10", () => -numofTen);
        btnMinus1 = Stepper("Minus1", () => -numofOne);
        btnAdd1 = Stepper("Add1", () => numofOne);
        btnAdd10 = Stepper("Add10", () => numofTen);
        sbChange = Node.Require<ScrollBarExtend>("Scrollbar");
        sbChange?.OnValueChanged.AddListener(v =>
        {
            if (sbChange.isDrag) OnChangeValue?.Invoke(v);
        });
        btnCancel = Node.Require<ButtonExtend>("Cancel");
        btnCancel?.onClick_AddListener(HideView);
        btnOk = Node.Require<ButtonExtend>("OK");
        btnOk?.onClick_AddListener(() =>
        {
            try { OnConfirm?.Invoke(); }
            finally { HideView(); }
        });
        // The dark mask does nothing: only Cancel and OK close the popup.
        Node.SetActive(false);
    }

    private Label LabelAt(string path) => Node.Require<Label>(path);

    private ButtonExtend Stepper(string path, Func<int> step) => StepperButtons.Bind(Node, path, _repeat, () => SetNum?.Invoke(step()));

    private static PlayerInfo? Player => InvestLinks.Player;

    protected override void OnEnable()
    {
        sbChange?.SetValueWithoutNotify(0);
    }

    protected override void OnDisable()
    {
        _repeat.Stop();
        labInfo?.SetActive(false);
    }

    /// <summary>Closes the popup; an auction the company picker paused in the hub's hall goes on.</summary>
    public override void HideView()
    {
        if (isShow && CompanyLinks.RunningAuction is { } hall)
        {
            hall.canContinueAuction = true;
            hall.ContinueAuction();
        }
        _repeat.Stop();
        base.HideView();
    }

    // ------------------------------------------------------------------ the common parts of a mode

    private void Open(string title, int small, int big, bool transfer)
    {
        _repeat.Stop();
        numofOne = small;
        numofTen = big;
        num = 0;
        backDays = 0;
        total = 0;
        SetTotalMoney = null;
        if (labTitle != null) labTitle.Text = title;
        StepperButtons.Caption(btnAdd1, "+" + small);
        StepperButtons.Caption(btnAdd10, "+" + big);
        StepperButtons.Caption(btnMinus1, "-" + small);
        StepperButtons.Caption(btnMinus10, "-" + big);
        Commpanylab?.SetActive(transfer);
        labInfo?.SetActive(transfer);
        if (labTotal != null) labTotal.Text = "";
        sbChange?.SetValueWithoutNotify(0);
    }

    /// <summary>The count after a step, cut to the limit; the scrollbar follows when the limit is 1 or more.</summary>
    private void StepCount(int step, long limit)
    {
        num = AmountRules.Step(num, step, limit);
        SetTotalMoney?.Invoke(price * num);
        if (AmountRules.BarValue(num, limit) is { } bar) sbChange?.SetValueWithoutNotify(bar);
    }

    private void ShowCount(string text)
    {
        if (labNum != null) labNum.Text = text;
    }

    private void Finish()
    {
        base.ShowView();
        Node.SetAsLastSibling();
    }

    // ------------------------------------------------------------------ transfers into and out of a company

    /// <summary>Opens the transfer of personal money into <paramref name="com"/>, in units of 10,000 less its entry fee.</summary>
    public void ShowIntoMoney(Company com) => OpenTransfer(com, "转入", () => com.play.GetAllUseMoney(), (t, personal) =>
    {
        SetText(labOver, (com.money + t * (100 - com.intoFee) * 0.01).ToUnitString() + "\n" + (personal - t).ToUnitString());
        SetText(labRatio, com.intoFee + "%");
    }, () => ConfirmInto(com));

    /// <summary>
    /// The common part of both transfers: the title, steps of 1 and 10 units of 10,000 up to the whole units of
    /// <paramref name="source"/> (the money the transfer takes from), the money before it, and the mode's own
    /// preview (given the total and personal money) and confirm.
    /// </summary>
    private void OpenTransfer(Company com, string title, Func<double> source, Action<double, double> preview, Action confirm)
    {
        company = com;
        stock = null;
        Open(title, 1, 10, transfer: true);
        price = AmountRules.TransferUnit;
        SetTotalMoney = t =>
        {
            total = t;
            var personal = com.play.GetAllUseMoney();
            ShowCount(num + "万");
            SetText(labNow, com.money.ToUnitString() + "\n" + personal.ToUnitString());
            preview(t, personal);
        };
        SetNum = i => StepCount(i, AmountRules.Units(source()));
        OnChangeValue = v =>
        {
            num = AmountRules.Whole(source() / AmountRules.TransferUnit * v);
            SetTotalMoney?.Invoke(price * num);
        };
        OnRefresh = () => SetNum?.Invoke(0);
        OnConfirm = confirm;
        SetNum(0);
        Finish();
    }

    private void ConfirmInto(Company com)
    {
        var player = com.play;
        if (!player.UseMoney(total) && total > 0)
        {
            NoPersonalMoney();
            return;
        }
        var credit = AmountRules.IntoCredit(com, total);
        com.money += credit;
        com.companyData.NowStatisticData.InComeAccountIn += credit;
    }

    /// <summary>Opens the transfer of <paramref name="com"/>'s money to personal money, in units of 10,000 less its exit fee.</summary>
    public void ShowOutMoney(Company com) => OpenTransfer(com, "转出", () => com.money, (t, personal) =>
    {
        var fee = AmountRules.OutFee(com, t);
        SetText(labOver, (com.money - t).ToUnitString() + "\n" + (personal + t * (100 - fee) * 0.01).ToUnitString());
        SetText(labRatio, AmountRules.OutFeeText(com, t));
    }, () => ConfirmOut(com));

    /// <summary>
    /// Moves the chosen sum out of the company: refused beyond the company's money; a sum within the tax card's
    /// ceiling uses the card up, a sum of 0 too (which moves no money).
    /// </summary>
    private void ConfirmOut(Company com)
    {
        if (total > com.money && total > 0)
        {
            EconomyDialog.Notice("提示", NoCompanyMoneyText);
            return;
        }
        if (!(total > 0))
        {
            com.play.setting.Userevenue = false;
            return;
        }
        com.companyData.NowStatisticData.OutNumTransferout += total;
        var credit = AmountRules.OutCredit(com, total);
        com.UseMoney(total);
        if (total <= AmountRules.TaxCardCeiling) com.play.setting.Userevenue = false;
        com.play.GetMoney(credit);
    }

    // ------------------------------------------------------------------ stock order

    /// <summary>Opens a stock order of <paramref name="order"/>, titled <paramref name="name"/>: a purchase, or a sale when <paramref name="sell"/>.</summary>
    public void ShowRaw(string name, StockInfo order, bool sell)
    {
        company = null;
        stock = order;
        isSell = sell;
        Open(name, 100, 1000, transfer: false);
        labConent = "总价:";
        SetTotalMoney = t =>
        {
            total = t;
            ShowCount(num.ToUnitString());
            SetText(labTotal, "单价:" + InvestLinks.Num(price, "F2") + "\n" + labConent + t.ToUnitString());
        };
        SetNum = i => StepCount(i, StockLimit());
        OnChangeValue = v =>
        {
            num = AmountRules.FromBar(StockLimit(), v);
            SetTotalMoney?.Invoke(price * num);
        };
        OnRefresh = () =>
        {
            price = order.sellPrice;
            SetNum?.Invoke(0);
        };
        OnConfirm = () => ConfirmOrder(order, sell);
        OnRefresh();
        Finish();
    }

    private long StockLimit() => stock == null ? 0 : AmountRules.StockLimit(stock, isSell, Player?.GetAllUseMoney() ?? 0);

    /// <summary>
    /// Books the order at the stock's price of this moment (the total is shown again at that price first): a
    /// purchase that personal money no longer pays for is refused with the angel-fund dialog.
    /// </summary>
    private void ConfirmOrder(StockInfo order, bool sell)
    {
        if (num <= 0) return;
        price = order.sellPrice;
        SetTotalMoney?.Invoke(price * num);
        var player = Player;
        if (player == null) return;
        if (!sell && total > player.GetAllUseMoney() && total > 0)
        {
            NoPersonalMoney();
            return;
        }
        if (!order.ConfirmOrder(sell ? -num : num))
        {
            var describe = order.Dailynum() < num ? "uiTradeStockPanel" : sell ? "uinothadStockPanel" : null;
            if (describe != null) InvestLinks.Describe(describe);
            else NoPersonalMoney();
            return;
        }
        if (InvestLinks.Hub is { } hub && InvestLinks.Shown(hub)) hub.RefreshView();
    }

    // ------------------------------------------------------------------ time machine

    /// <summary>Opens the time machine: how many days to go back; <paramref name="action"/> runs before the game goes back.</summary>
    public void ShowSetBackTime(Action? action)
    {
        company = null;
        stock = null;
        Open("时间机器", 1, 10, transfer: false);
        price = 0;
        SetText(labTotal, "回溯天数:");
        ShowCount("0");
        SetNum = i =>
        {
            long limit = Math.Max(Player?.GetBankDays() ?? 0, 0);
            backDays = (int)AmountRules.Step(backDays, i, limit);
            ShowCount(backDays.ToString());
            if (AmountRules.BarValue(backDays, limit) is { } bar) sbChange?.SetValueWithoutNotify(bar);
        };
        OnChangeValue = v =>
        {
            backDays = (int)AmountRules.FromBar(Math.Max(Player?.GetBankDays() ?? 0, 0), v);
            ShowCount(backDays.ToString());
        };
        OnRefresh = null;
        SetNum(0);
        OnConfirm = () =>
        {
            var player = Player;
            if (backDays <= 0 || player == null) return;
            if (backDays > player.GetBankDays())
            {
                Log.Warning($"time machine: {backDays} days asked, {player.GetBankDays()} kept");
                return;
            }
            action?.Invoke();
            player.GotoTenDayLast(backDays);
            GameLinks.Spine?.RefeshView();
        };
        Finish();
    }

    // ------------------------------------------------------------------ dialogs

    /// <summary>"个人资金不足…": "取消" closes the dialog; "天使资金" closes the popup and opens the reward centre.</summary>
    private void NoPersonalMoney() => CompanyLinks.NoPersonalMoney(HideView);

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
