/*
 * Runs one popup for both hiring and dismissing a company's workers. The two Show methods differ
 * only in the flag they pass to Open, which creates a StaffHiring holding the figures and texts of
 * this dialog. Steps go through SetNum to that object and Redraw copies its texts to the labels;
 * OK runs Confirm and then closes the popup. Init must come first, since it finds the labels and
 * wires the buttons.
 */
using Engine;

namespace Game;

/// <summary>
/// The popup "招募解雇": hires workers into the company's pool within its housing for the agency fee, or
/// dismisses workers (from the pool first, then from the lines). Both show the wage bill before and after.
/// </summary>
public sealed class ManageStaffPanel : PopupUIbase
{
    public Label? labTitle;
    public Label? labNum;
    public Label? labTotal;
    public Label? labmoney;
    public Label? labstaffs;
    public ButtonExtend? btnMinus10, btnMinus1, btnAdd1, btnAdd10, btnCancel, btnOk;

    /// <summary>The running hold-to-repeat.</summary>
    public readonly HoldRepeat ChangeNum = new();

    /// <summary>
    /// Open assigns this and SetNum; the buttons look them up when pressed, so nothing happens
    /// before the first opening.
    /// </summary>
    public Action? OnConfirm;
    public Action<int>? SetNum;
    public int numofOne = StaffHiring.SmallStep;
    public int numofTen = StaffHiring.LargeStep;
    public XmlData comData = null!;

    /// <summary>The open dialog's figures.</summary>
    public StaffHiring? hiring;

    public string typeid = "";
    public PlayerInfo? play;
    public Company? com;

    /// <summary>
    /// These figures mirror the current StaffHiring and read 0 while there is none.
    /// </summary>
    public int num => hiring?.num ?? 0;
    public float fee => hiring?.fee ?? 0;
    public float allFee => hiring?.allFee ?? 0;

    public override void Init()
    {
        base.Init();
        AddObject(this);
        labTitle = L("title");
        labNum = L("Num");
        labTotal = L("Total");
        labmoney = L("info/money");
        labstaffs = L("info/staffs");
        btnMinus10 = Stepper("Minus10", () => -numofTen);
        btnMinus1 = Stepper("Minus1", () => -numofOne);
        btnAdd1 = Stepper("Add1", () => numofOne);
        btnAdd10 = Stepper("Add10", () => numofTen);
        btnCancel = Node.Require<ButtonExtend>("Cancel");
        btnCancel?.onClick_AddListener(HideView);
        btnOk = Node.Require<ButtonExtend>("OK");
        // The popup closes after the confirm action whether or not the change was accepted.
        btnOk?.onClick_AddListener(() =>
        {
            OnConfirm?.Invoke();
            HideView();
        });
        OnClickMaskCallback(HideView);
        Node.SetActive(false);
        comData = new XmlData(ConfigName.Company);
    }

    private Label L(string path) => Node.Require<Label>(path);

    /// <summary>
    /// Both the step and SetNum are read when the button fires, so the binding made in Init stays
    /// valid for each later opening.
    /// </summary>
    private ButtonExtend Stepper(string path, Func<int> step) => StepperButtons.Bind(Node, path, ChangeNum, () => SetNum?.Invoke(step()));

    private static void Caption(ButtonExtend? b, string text) => StepperButtons.Caption(b, text);

    public void ShowMakeStaffHire(Company indus) => Open(indus, hire: true);

    public void ShowMakeStaffFire(Company indus) => Open(indus, hire: false);

    /// <summary>
    /// Builds a new StaffHiring, so steps from a cancelled dialog or from the other mode do not
    /// carry over.
    /// </summary>
    private void Open(Company indus, bool hire)
    {
        com = indus;
        typeid = indus.typeid;
        play = CompanyLinks.Player ?? indus.play;
        hiring = new StaffHiring(indus, hire);
        IndustryInfo.SetText(labTitle, StaffHiring.Title);
        numofOne = StaffHiring.SmallStep;
        numofTen = StaffHiring.LargeStep;
        // Captions are built from the step sizes just set, so the text and the actual step agree.
        Caption(btnAdd1, "+" + numofOne);
        Caption(btnAdd10, "+" + numofTen);
        Caption(btnMinus1, "-" + numofOne);
        Caption(btnMinus10, "-" + numofTen);
        // Reads the hiring field at each step, so it acts on the object of the current opening.
        SetNum = step =>
        {
            hiring?.Step(step);
            Redraw();
        };
        OnConfirm = Confirm;
        Redraw();
        labmoney?.Node.SetActive(true);
        ShowView();
    }

    /// <summary>
    /// Copies all four texts together, because one step can change the number, the totals and the
    /// money at once.
    /// </summary>
    private void Redraw()
    {
        if (hiring == null) return;
        IndustryInfo.SetText(labNum, hiring.NumText);
        IndustryInfo.SetText(labTotal, hiring.TotalText);
        IndustryInfo.SetText(labmoney, hiring.MoneyText);
        IndustryInfo.SetText(labstaffs, hiring.StaffsText);
    }

    private void Confirm()
    {
        if (hiring == null) return;
        // Null means the change went through; any other text is the reason for refusal and is
        // shown as it is, without refreshing the company screen.
        var refusal = hiring.Confirm();
        if (refusal != null)
        {
            EconomyDialog.Notice("提示", refusal);
            return;
        }
        ObjectManage.GM.GetObject<IndustryInfo>()?.RefreshView();
    }

    public override void HideView()
    {
        base.HideView();
        // Ends a repeat whose button is still held, which would otherwise keep changing the
        // figures behind the closed popup.
        ChangeNum.Stop();
    }

    /// <summary>
    /// Stops the repeat also when the popup is disabled without HideView.
    /// </summary>
    protected override void OnDisable() => ChangeNum.Stop();
}
