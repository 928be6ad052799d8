using Engine;

namespace Game;

/// <summary>
/// The father's hospital, one of the main screens of the navigation bar: his health bar, the care state, this
/// month's bill with its three parts, surgery and medicine with their fees, the money transfers, the storeroom,
/// the five robot faces with the robot score, and the buttons of the hospital and robot technology popups.
/// </summary>
public sealed class HospitalPanel : BaseGmManage, IHospitalScreen, ICollectionView
{
    /// <summary>The groups of the hospital face of the screen; "Bottom" is the storeroom's face.</summary>
    private static readonly string[] HospitalGroups = { "expressionPanel", "infoPanel", "techMedicineBtn", "operationPanel", "techRobatBtn", "btns" };

    public Image? imgProgress;
    public Label? labHpB;
    public Label? labHpW;
    public Label? labState;

    /// <summary>The care state's picture beside its text.</summary>
    public Image? imgState;
    public Label? labMoney;
    public Label? labdeMoney;
    public Label? labopMoney;
    public Label? labmedMoney;
    public ButtonExtend? btnOpertion;
    public Label? labOperation;
    public ButtonExtend? btnMedcine;
    public Label? labMedcine;
    public TechMedicinePanel? techMedicinePanel;
    public RobotTechPanel? robotTech;

    /// <summary>The storeroom shown inside the screen.</summary>
    public AuctionPanel? _auctionPanel;

    /// <summary>The player, taken on the first opening.</summary>
    public PlayerInfo? play;

    private readonly Image?[] _faces = new Image?[5];
    private Label? _score;
    private Color _billColor = ConfigColor.Black;

    private PlayerInfo? Player => play ?? CompanyLinks.Player;

    private HospitalManage? Model => Player?.hospital;

    public override void Init()
    {
        AddObject(this);
        imgProgress = Widget<Image>("infoPanel/Progress/Image");
        labHpB = Widget<Label>("infoPanel/Progress/hpB");
        labHpW = Widget<Label>("infoPanel/Progress/Image/hpW");
        labState = Widget<Label>("infoPanel/state");
        imgState = Widget<Image>("infoPanel/StateBack/Icon");
        labMoney = Widget<Label>("infoPanel/Money");
        if (labMoney != null) _billColor = labMoney.Color;
        labdeMoney = Widget<Label>("infoPanel/deMoney");
        labopMoney = Widget<Label>("infoPanel/opMoney");
        labmedMoney = Widget<Label>("infoPanel/medMoney");
        btnOpertion = Widget<ButtonExtend>("operationPanel/BtnOperation");
        labOperation = Widget<Label>("operationPanel/operation");
        btnMedcine = Widget<ButtonExtend>("operationPanel/BtnMedcine");
        labMedcine = Widget<Label>("operationPanel/medcine");
        techMedicinePanel = Widget<TechMedicinePanel>("techMedicinePanel");
        robotTech = Widget<RobotTechPanel>("RobotTechPanel");
        _auctionPanel = Widget<AuctionPanel>("AuctionPanel");
        _score = Widget<Label>("techRobatBtn/curScoreText");
        for (int k = 0; k < _faces.Length; k++)
            _faces[k] = Widget<Image>($"expressionPanel/expression ({k})");

        btnMedcine?.onClick_AddListener(() =>
        {
            Model?.UseMedcine();
            RefreshView();
        });
        btnOpertion?.onClick_AddListener(() =>
        {
            Model?.UseOpeation();
            RefreshView();
        });
        techMedicinePanel?.Init();
        robotTech?.Init();
        _auctionPanel?.Init();
        Bind("btns/btnmoneyIn", () => CompanyLinks.Picker?.CreatPanel(true, CompanyLinks.TransferIn));
        Bind("btns/btnmoneyOut", () => CompanyLinks.Picker?.CreatPanel(false, CompanyLinks.TransferOut));
        Bind("btns/btnUseItem", () =>
        {
            if (_auctionPanel == null) return;
            _auctionPanel.InitCollect(-1, "");
            SetButtonPanel(false);
        });
    }

    private T Widget<T>(string path) where T : Component => Node.Require<T>(path);

    private void Bind(string path, Action action) => Widget<ButtonExtend>(path)?.onClick_AddListener(action);

    /// <summary>Opens the screen (the navigation bar's hospital button).</summary>
    public void InitShowView()
    {
        ShowView();
        if (play == null)
        {
            play = CompanyLinks.Player;
            play?.unLockManage?.SetShowFirstTips(ConfigId.firstID.hospital, null);
        }
        _auctionPanel?.HideView();
        RefreshExpression();
        RefreshCurScore();
        Widget<ButtonExtend>("techRobatBtn")?.onClick_AddListener(ShowRobotTech);
        Widget<ButtonExtend>("techMedicineBtn")?.onClick_AddListener(() => techMedicinePanel?.ShowView());
        RefreshView();
    }

    public override void ShowView()
    {
        base.ShowView();
        SetButtonPanel(true);
    }

    /// <summary>
    /// The robot technology popup with its first-use tip, once robot technology is open; before that its locked
    /// dialog says when it opens.
    /// </summary>
    public void ShowRobotTech()
    {
        if (Player?.unLockManage?.GetUnLockState(ConfigId.UnLock.robotTech, true) != true) return;
        robotTech?.ShowView();
        Player?.unLockManage?.SetShowFirstTips(ConfigId.firstID.robotTech, null);
    }

    public override void HideView()
    {
        base.HideView();
        _auctionPanel?.HideView();
        if (techMedicinePanel is { isShow: true }) techMedicinePanel.HideView();
        if (robotTech is { isShow: true }) robotTech.HideView();
    }

    /// <summary>The hospital face (true) or the storeroom's bar (false).</summary>
    public void SetButtonPanel(bool show)
    {
        foreach (var group in HospitalGroups) Node.Require(group).SetActive(show);
        Node.Require("Bottom").SetActive(!show);
    }

    /// <summary>Rebuilds the embedded storeroom when the screen is shown (an item was used elsewhere).</summary>
    public void InitCollectauctionPanel()
    {
        if (IsActive()) _auctionPanel?.InitCollect(-1, "");
    }

    public override void RefreshView()
    {
        base.RefreshView();
        RefreshExpression();
        var m = Model;
        if (m == null) return;
        var fill = HospitalRules.HealthFill(m);
        if (imgProgress != null)
        {
            imgProgress.FillAmount = fill;
            imgProgress.Color = HospitalRules.HealthColor(fill);
        }
        var hp = HospitalRules.HealthText(m);
        SetText(labHpB, hp);
        SetText(labHpW, hp);
        SetText(labState, HospitalRules.StateText(m));
        if (imgState != null) imgState.Sprite = GameIcons.LoadMessageIcon(HospitalRules.StateIcon(m.State));
        SetText(labMoney, HospitalRules.BillText(m, Player!.time));
        // An overdue bill stops the equipment: it stands out in red until it is paid.
        if (labMoney != null) labMoney.Color = m.isPay ? _billColor : ConfigColor.red;
        SetText(labdeMoney, HospitalRules.EquipmentPart(m));
        SetText(labopMoney, HospitalRules.SurgeryPart(m));
        SetText(labmedMoney, HospitalRules.MedicinePart(m));
        SetText(labOperation, HospitalRules.OperationText(m));
        SetText(labMedcine, HospitalRules.MedicineText(m));
        if (techMedicinePanel is { isShow: true }) techMedicinePanel.RefreshView();
        if (robotTech is { isShow: true }) robotTech.RefreshView();
        RefreshCurScore();
    }

    /// <summary>The five robot faces, by the levels of the robot skills.</summary>
    public void RefreshExpression()
    {
        var skills = Player?.robotManage?.data.Skill;
        if (skills == null) return;
        for (int k = 0; k < _faces.Length; k++)
        {
            var index = HospitalRules.FaceSkills[k];
            if (_faces[k] is { } face && index < skills.Count)
                face.Sprite = GameIcons.LoadExpressionIocn(HospitalRules.FaceName(skills[index].Lv));
        }
    }

    /// <summary>The player's robot grade, recomputed.</summary>
    public void RefreshCurScore()
    {
        var robots = Player?.robotManage;
        var robot = robots?.GetplayerData();
        if (robots == null || robot == null) return;
        robots.CaculeRobotGraid(robot);
        SetText(_score, HospitalRules.ScoreText(robot.Grade));
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
