using System.Text.Json;
using Engine;

namespace Game;

/// <summary>
/// The title screen: a new game with the choice of difficulty (after a warning when a save exists), continuing the
/// saved game, the screen-recording button and the age notice. It is a child of the spine and is destroyed as soon
/// as play starts.
/// </summary>
public sealed class StartScene : BaseGmManage
{
    public const string TitleHint = "提示";
    public const string TextOverwrite = "当前已有存档，是否覆盖重新开始!!!\n(将丢失所有游戏进度)";
    public const string TextNoSave = "没有读取到存档";
    public const string VersionPrefix = "当前版本:";
    public const string SavePlacePrefix = "存档位置：";

    /// <summary>
    /// The road of a new game (a layout value): true starts play at once, false shows the opening newspaper story
    /// first.
    /// </summary>
    public bool isPlay { get; set; } = true;

    public Label? vision;

    /// <summary>Where the game saves, shown when that is not the usual folder (the home folder is unusable).</summary>
    public Label? savePlace;
    public Node? Btns;
    public ButtonExtend? btnStart;
    public ButtonExtend? btnContinue;
    public ButtonExtend? btnhelp;
    public Node? btnshare;
    public ButtonExtend? Age;
    public Node? btnLogin;
    public Node? Difficulty;
    public ButtonExtend? btneasy;
    public ButtonExtend? btnnormal;
    public ButtonExtend? btnhard;

    public override void Init()
    {
        vision = Node.Require<Label>("vision");
        Btns = Node.Require("Btns");
        btnStart = Node.Require<ButtonExtend>("Btns/btnStart");
        btnContinue = Node.Require<ButtonExtend>("Btns/btnContinue");
        btnhelp = Node.Require<ButtonExtend>("Btns/btnhelp");
        btnshare = Node.Require("Btns/btnshare");
        Age = Node.Require<ButtonExtend>("Age");
        btnLogin = Node.Require("btnLogin");
        Difficulty = Node.Require("Difficulty");
        btneasy = Difficulty.Require<ButtonExtend>("BG/List/btneasy");
        btnnormal = Difficulty.Require<ButtonExtend>("BG/List/btnnormal");
        btnhard = Difficulty.Require<ButtonExtend>("BG/List/btnhard");
        btnhelp.Node.Require<Label>("Text");

        if (vision != null) vision.Text = VersionPrefix + Unit.showvision;
        savePlace = Node.Require<Label>("savePlace");
        if (savePlace != null)
        {
            bool unusual = DataFolders.Writable.Notice != null;
            savePlace.Node.SetActive(unusual);
            if (unusual) savePlace.Text = SavePlacePrefix + GlobalData.SavePath();
        }
        Btns?.SetActive(true);
        btnshare?.SetActive(false);
        btnLogin?.SetActive(false);
        Difficulty?.SetActive(false);

        ResetBtnShareText(0);
        btnhelp?.onClick_AddListener(() => AndroidSDK.GetSinagle().SetRecord());
        btnStart?.onClick_AddListener(OnClickNewGame);
        btnContinue?.onClick_AddListener(OnClickContinue);
        btneasy?.onClick_AddListener(() => ChooseDifficulty(DifficultyMode.Easy));
        btnnormal?.onClick_AddListener(() => ChooseDifficulty(DifficultyMode.Normal));
        btnhard?.onClick_AddListener(() => ChooseDifficulty(DifficultyMode.Hard));

        var spine = GameCenter.Single;
        if (spine != null) LoadResource.LoadResourceByPath<HintPanel>(ResourcePath.UIPopupPath, spine.Node);
        else Log.Error("title screen without the game spine: no dialog");

        var sdk = AndroidSDK.GetSinagle();
        sdk.OnLogin = json =>
        {
            try { JsonDocument.Parse(json).Dispose(); }
            catch (JsonException) { }
            Log.Info("Init");
        };
        sdk.initSDK();
        sdk.OnAgeCallBack = InitAge;
        sdk.InitAge();
        Age?.onClick_AddListener(() => AndroidSDK.GetSinagle().OpenAgeUI());
    }

    protected override void OnDestroy()
    {
        var sdk = AndroidSDK.Single;
        if (sdk != null && sdk.OnAgeCallBack == InitAge) sdk.OnAgeCallBack = null;
        if (GameCenter.Single is { } spine && ReferenceEquals(spine.startScene, this)) spine.startScene = null;
        base.OnDestroy();
    }

    private static HintPanel? Dialog() => ObjectManage.GM.GetObject<HintPanel>();

    /// <summary>The recording button's label for a recording state; other states leave it.</summary>
    public void ResetBtnShareText(int state)
    {
        var text = RecordLabels.For(state);
        if (text == null) return;
        if (btnhelp?.Node.Require<Label>("Text") is { } label) label.Text = text;
    }

    /// <summary>
    /// The platform's age notice: a JSON object of texts. The button shows when "b" is "true"; of its pictures only
    /// the one named by "i" shows. A text that is not such an object changes nothing.
    /// </summary>
    public void InitAge(string json)
    {
        if (Age == null) return;
        Dictionary<string, string>? values;
        try
        {
            values = JsonSerializer.Deserialize<Dictionary<string, string>>(json ?? "");
        }
        catch (JsonException e)
        {
            Log.Error("age notice: not a JSON object of texts: " + e.Message);
            return;
        }
        if (values == null) return;
        Age.Node.SetActive(values.GetValueOrDefault("b") == "true");
        var picture = values.GetValueOrDefault("i");
        foreach (var child in Age.Node.Children) child.SetActive(child.Name == picture);
    }

    // ------------------------------------------------------------------ new game

    private void OnClickNewGame()
    {
        GameCenter.Single?.CreateAchievesKeeper();
        OnClickStart();
    }

    /// <summary>Shows the difficulty chooser; over an existing save it asks first.</summary>
    public void OnClickStart()
    {
        if (!RWLocalFile.IsHaveFile(GameCenter.SaveFilePath(".sav")))
        {
            Difficulty?.SetActive(true);
            return;
        }
        var hint = Dialog();
        if (hint == null) return;
        hint.ShowHint(TitleHint, TextOverwrite, new[] { "确定", "取消" }, new Action[]
        {
            () =>
            {
                Difficulty?.SetActive(true);
                hint.HideView();
            },
            () => hint.HideView(),
        });
    }

    private void ChooseDifficulty(DifficultyMode difficulty)
    {
        Unit.nowDifficulty = difficulty;
        StartAnim();
    }

    /// <summary>Keeps the chosen difficulty for the next launch and starts the new game on the layout's road.</summary>
    public void StartAnim()
    {
        // Kept even when the tables then fail to load: the next start-up logs that and still opens the title, and a
        // continued save or a new game makes its own difficulty the kept one again.
        var prefs = EngineHost.Current.Preferences;
        prefs.SetInt(Unit.difficultKey, (int)Unit.nowDifficulty);
        prefs.Save();
        var spine = GameCenter.Single;
        if (spine == null) return;
        if (!isPlay)
        {
            StartAintomar();
            return;
        }
        try
        {
            spine.LoadDifficultConfig();
        }
        catch (ConfigLoadException e)
        {
            Log.Error("difficulty tables: " + e);
            // back to the title: the chooser has no way out but a new game, which would replace the saved one
            var hint = Dialog();
            hint?.ShowHint(TitleHint, e.Message, new[] { "确定" }, new Action[]
            {
                () =>
                {
                    hint.HideView();
                    Difficulty?.SetActive(false);
                },
            });
            return;
        }
        spine.StartGame(false);
        Node.Destroy();
    }

    /// <summary>The road through the opening story, which loads the difficulty's tables and starts play itself.</summary>
    public void StartAintomar()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        Node.Destroy();
        if (spine.newPaperPanel is INewspaperStory story) story.ShowStart();
        else Log.Error("no opening story in this build");
    }

    // ------------------------------------------------------------------ continue

    private void OnClickContinue()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        spine.CreateAchievesKeeper();
        var sav = GameCenter.SaveFilePath(".sav");
        if (RWLocalFile.IsHaveFile(sav))
        {
            string? text;
            try
            {
                text = RWLocalFile.ReadFileToString(sav);
            }
            catch (Exception e)
            {
                Log.Error("the save cannot be read: " + e.Message);
                text = null;
            }
            Node.Destroy();
            if (text == null) spine.OfferRestore();
            else spine.loadSave(text);
            return;
        }
        if (RWLocalFile.IsHaveFile(GameCenter.SaveFilePath(".bank")))
        {
            // The running game's file is gone but the save before it is there: offer it rather than saying that
            // there is nothing to continue.
            Log.Error("no " + sav + ", but a backup: offering the restore");
            Node.Destroy();
            spine.OfferRestore();
            return;
        }
        var hint = Dialog();
        hint?.ShowHint(TitleHint, TextNoSave, new[] { "确定" }, new Action[] { () => hint.HideView() });
    }
}
