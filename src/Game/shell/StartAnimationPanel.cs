using System.Numerics;
using Engine;

namespace Game;

/// <summary>One newspaper of a story: its headline and its issue date.</summary>
public readonly record struct NewPaperData(string title, DateTime time);

/// <summary>
/// One newspaper page of the story popup. The page's own number of its first issue (<see cref="startShape"/>)
/// belongs to the layout: the issue line counts the days from the first day of the calendar on from it.
/// </summary>
public sealed class NewPaperPanel : Component
{
    /// <summary>The headline.</summary>
    public Label? labtitle { get; set; }

    /// <summary>The issue line: the date and the issue number.</summary>
    public Label? labtime { get; set; }

    /// <summary>The issue number of the calendar's first day.</summary>
    public int startShape { get; set; }

    /// <summary>Fills the page with a headline and its date.</summary>
    public void InitShow(string title, DateTime time)
    {
        if (labtitle != null) labtitle.Text = title;
        if (labtime != null) labtime.Text = IssueLine(time, startShape);
    }

    /// <summary>Gets the glyphs of a headline and its date ready before the page shows them.</summary>
    public void Prepare(string title, DateTime time)
    {
        labtitle?.PrepareText(title, StartAnimationPanel.ZoomFrom);
        labtime?.PrepareText(IssueLine(time, startShape), StartAnimationPanel.ZoomFrom);
    }

    /// <summary>"考拉Y年M月D日  第N期": N is the days since the first day of the calendar plus the first issue's number.</summary>
    public static string IssueLine(DateTime time, int startShape)
    {
        var days = (int)Math.Round((time.Date - Unit.StartTime.Date).TotalDays);
        return ToolExent.ToCnString(time) + "  第" + (days + startShape) + "期";
    }
}

/// <summary>
/// The story popup: up to four newspaper pages laid on top of each other, one per click, each with a short zoom.
/// It tells the opening story of a new game (which ends with the notice the player signs before play starts), the
/// winning story and the game-over story. After an ending's last page the run ends and the start-up scene follows.
/// </summary>
public sealed class StartAnimationPanel : PopupUIbase, INewspaperStory
{
    /// <summary>Names of the four pages in the popup's layout, in the order they are laid.</summary>
    public static readonly string[] PaperNames = { "KaoLaRiBao", "HuanQiuRiBao", "JinJiXunRiBao", "GuoMingRiBao" };

    private const float PageTime = 0.6f;

    /// <summary>The story holds the screen to its last page: a dialog brought forward stays behind it.</summary>
    public override bool StaysInFront => true;

    /// <summary>The size a page starts its zoom at, as a factor of its own.</summary>
    public const float ZoomFrom = 2;
    private const float SignTime = 1f;
    private static readonly Vector2 PageRest = new(20, 0);

    /// <summary>The popup's own button: the whole popup takes the clicks, and the handler changes with each stage.</summary>
    public ButtonExtend? btnNext;

    /// <summary>The four pages.</summary>
    public readonly List<NewPaperPanel> newPapers = new();

    /// <summary>The notice shown after the opening story; its child "Name" is the signature, a filled image.</summary>
    public Node? TongZhiDan;

    public List<NewPaperData> StartStory = new();
    public List<NewPaperData> gameEnd = new();
    public List<NewPaperData> gameOver1 = new();
    public List<NewPaperData> gameOver2 = new();
    public List<NewPaperData> gameOver3 = new();

    /// <summary>The running player (an ending's pages carry its date).</summary>
    public PlayerInfo? play;

    /// <summary>How many pages (and the notice) have been laid so far.</summary>
    public int papaerIndex;

    /// <summary>True for the opening story, false for an ending.</summary>
    public bool isStart;

    private Image? _signature;
    private readonly Dictionary<Node, Vector2> _startPositions = new();

    /// <summary>The stage the next click runs, or null while a page is still moving (for tests and tools).</summary>
    public string? WaitingFor { get; private set; }

    public override void Init()
    {
        uiType = type.normal;
        isHaveMask = false;
        base.Init();
        Node.SetActive(true);
        btnNext = Node.RequireComponent<ButtonExtend>();
        newPapers.Clear();
        foreach (var name in PaperNames)
        {
            var page = Node.Require<NewPaperPanel>(name);
            newPapers.Add(page);
            _startPositions[page.Node] = page.Node.LocalPosition;
        }
        TongZhiDan = Node.Require("TongZhiDan");
        _startPositions[TongZhiDan] = TongZhiDan.LocalPosition;
        _signature = TongZhiDan.Require<Image>("Name");
        Node.SetActive(false);
        // The opening story's pages follow each other quickly, each zooming in from twice its size: their glyphs and
        // the pieces of their shapes are made while the title is up.
        InitValue();
        for (var i = 0; i < StartStory.Count && i < newPapers.Count; i++) newPapers[i].Prepare(StartStory[i].title, StartStory[i].time);
        var pages = newPapers.Select(p => p.Node).Append(TongZhiDan).ToList();
        foreach (var page in pages) Label.PrepareTexts(page, ZoomFrom);
        PrepareShapes(pages, 0);
    }

    /// <summary>The shapes of the pages from <paramref name="next"/> on, one page at the end of a frame (each is a
    /// frame's worth of drawing).</summary>
    private void PrepareShapes(List<Node> pages, int next)
    {
        var host = EngineHost.Current;
        if (host.PrepareShapes is not { } prepare || next >= pages.Count || !IsAlive) return;
        host.AtEndOfFrame(() =>
        {
            if (!IsAlive) return;
            prepare(pages[next], ZoomFrom);
            PrepareShapes(pages, next + 1);
        });
    }

    /// <summary>Builds the five stories; the opening one is dated on the first day of the calendar.</summary>
    public void InitValue()
    {
        var first = Unit.StartTime;
        StartStory = Story(first,
            "各国股价、房价震荡！财务部：\n绝无次贷危机可能",
            "制造业大规模裁员!\n次贷危机是如何形成的.",
            "考拉市首富Z氏董事长：\n相信国家能够渡过难关!!!",
            "Z氏集团破产,董事长重症昏迷,仅留独子一间食品工厂");
        gameEnd = Story(first,
            "前任Z氏集团董事长日前康复出院\n医疗奇迹！",
            "诺和平奖得主公布：\n推进医疗科技的商业巨子",
            "巨浪中的舵手：\nZ氏集团沉浮纪",
            "Z氏集团董事长急流勇退，\n商界传奇归隐田园");
        gameOver1 = Story(first,
            "讣告：前任Z氏集团董事长辞世",
            "诺和平奖得主公布：\n推进医疗科技的商业巨子",
            "巨浪中的舵手：\nZ氏集团沉浮纪",
            "Z氏集团董事长宣布隐退，\n继任者由董事会选定");
        gameOver2 = Story(first,
            "讣告：前任Z氏集团董事长辞世",
            "医疗机构回应收费高昂：\n成本提升，迫不得已",
            "行业解密：职业经理人\n如何帮助企业提高效益",
            "Z氏集团董事长宣布隐退，\n继任者由董事会选定");
        gameOver3 = Story(first,
            "讣告：前任Z氏集团董事长辞世",
            "如无资本注入，\n医疗科技未来数年将无寸进",
            "经济危机下的民生：\n覆巢之下焉有完卵",
            "Z氏集团董事长宣布隐退，\n继任者由董事会选定");
    }

    private static List<NewPaperData> Story(DateTime time, params string[] titles) =>
        titles.Select(t => new NewPaperData(t, time)).ToList();

    /// <summary>Hides the four pages and the notice and puts them back where the layout has them.</summary>
    public void HideAll()
    {
        var tweens = EngineHost.Current.Tweens;
        foreach (var page in newPapers)
        {
            tweens.Kill(page.Node);
            Reset(page.Node);
        }
        if (TongZhiDan != null)
        {
            tweens.Kill(TongZhiDan);
            Reset(TongZhiDan);
        }
        if (_signature != null)
        {
            tweens.Kill(_signature);
            _signature.FillAmount = 0;
        }
    }

    private void Reset(Node n)
    {
        n.SetActive(false);
        n.LocalScale = Vector2.One;
        if (_startPositions.TryGetValue(n, out var p)) n.LocalPosition = p;
    }

    /// <summary>Fills the pages with a story; an ending's pages carry the player's current date.</summary>
    public void InitPaper(List<NewPaperData> story)
    {
        for (var i = 0; i < story.Count && i < newPapers.Count; i++)
        {
            var paper = story[i];
            if (!isStart && play != null) paper = paper with { time = play.time };
            newPapers[i].InitShow(paper.title, paper.time);
        }
    }

    /// <summary>The opening story of a new game. The chosen difficulty's tables are loaded as it opens.</summary>
    public void ShowStart()
    {
        HideAll();
        InitValue();
        ShowView();
        isStart = true;
        InitPaper(StartStory);
        papaerIndex = 0;
        PlayNextPage();
        LoadTables();
    }

    /// <summary>
    /// Loads the chosen difficulty's tables before the new game is built at the end of the story. When they cannot
    /// be read the story stops with the reason, and its button restarts at the start-up scene.
    /// </summary>
    private void LoadTables()
    {
        var spine = GameCenter.Single;
        if (spine == null) return;
        try
        {
            spine.LoadDifficultConfig();
        }
        catch (ConfigLoadException e)
        {
            Log.Error("difficulty tables: " + e);
            HideAll();
            btnNext?.onClick_RemoveAllListener();
            WaitingFor = null;
            Node.Destroy();
            var hint = ObjectManage.GM.GetObject<HintPanel>();
            if (hint == null)
            {
                spine.OverGame();
                return;
            }
            hint.ShowHint("提示", e.Message, new[] { "确定" }, new Action[]
            {
                () =>
                {
                    hint.HideView();
                    spine.OverGame();
                },
            });
        }
    }

    /// <summary>The winning story. The save files are deleted: the game is over for good.</summary>
    public void ShowEnd()
    {
        HideAll();
        isStart = false;
        play = GetObject<PlayerInfo>();
        InitValue();
        ShowView();
        InitPaper(gameEnd);
        papaerIndex = 0;
        PlayNextPage();
        DeleteSave(FileName.SaveFile + ".sav");
        DeleteSave(FileName.SaveFile + ".bank");
    }

    /// <summary>The game-over story, in the version the father's hospital research earned.</summary>
    public void ShowOver()
    {
        HideAll();
        isStart = false;
        play = GetObject<PlayerInfo>();
        InitValue();
        ShowView();
        InitPaper(OverStory(AverageHospitalLevel(play)));
        papaerIndex = 0;
        PlayNextPage();
    }

    /// <summary>The game-over version by the average hospital research level: below 20, below 50, or 50 and more.</summary>
    public List<NewPaperData> OverStory(int average) => average < 20 ? gameOver3 : average < 50 ? gameOver2 : gameOver1;

    /// <summary>The whole-number average level of the hospital technologies other than "104" (0 when there are none).</summary>
    public static int AverageHospitalLevel(PlayerInfo? player)
    {
        var skills = player?.hospital?.skillItem;
        if (skills == null) return 0;
        int sum = 0, count = 0;
        foreach (var (id, skill) in skills)
        {
            if (id == "104" || skill == null) continue;
            sum += skill.Lv;
            count++;
        }
        return count == 0 ? 0 : sum / count;
    }

    private static void DeleteSave(string name)
    {
        var path = GlobalData.SavePath() + "/" + name;
        try
        {
            RWLocalFile.DelectFile(path);
        }
        catch (Exception e)
        {
            Log.Info("not deleted " + path + ": " + e.Message);
        }
    }

    /// <summary>Lays the next page (or the notice after the opening story's last page) with its zoom.</summary>
    public void PlayNextPage()
    {
        var page = papaerIndex < newPapers.Count ? newPapers[papaerIndex].Node : TongZhiDan;
        if (page == null)
        {
            // A layout without the page: go straight on to what follows it.
            papaerIndex += 1;
            NextStage();
            return;
        }
        page.SetActive(true);
        papaerIndex += 1;
        WaitingFor = null;
        btnNext?.onClick_RemoveAllListener();
        SetDoTween(page, NextStage);
    }

    /// <summary>Moves a page onto the pile while it shrinks from twice its size; then runs <paramref name="then"/>.</summary>
    public void SetDoTween(Node page, Action then)
    {
        page.TweenLocalPosition(PageRest, PageTime);
        page.LocalScale = new Vector2(ZoomFrom, ZoomFrom);
        page.TweenScale(Vector2.One, PageTime).OnComplete(then);
    }

    /// <summary>Puts the handler of the stage after the page just laid on the button.</summary>
    private void NextStage()
    {
        if (papaerIndex < newPapers.Count)
        {
            Await("page", PlayNextPage);
        }
        else if (!isStart)
        {
            Await("end", EndRun);
        }
        else if (papaerIndex == newPapers.Count)
        {
            Await("notice", PlayNextPage);
        }
        else
        {
            Await("sign", Sign);
        }
    }

    private void Await(string stage, Action handler)
    {
        WaitingFor = stage;
        btnNext?.onClick_AddListener(handler);
    }

    /// <summary>The notice is signed: the signature fills in over a second, then a click starts play.</summary>
    private void Sign()
    {
        WaitingFor = null;
        btnNext?.onClick_RemoveAllListener();
        if (_signature == null)
        {
            Await("play", BeginPlay);
            return;
        }
        _signature.TweenFill(1, SignTime).SetEase(Ease.Linear).OnComplete(() => Await("play", BeginPlay));
    }

    /// <summary>The opening story is over: play starts as a new game and the popup goes.</summary>
    private void BeginPlay()
    {
        WaitingFor = null;
        btnNext?.onClick_RemoveAllListener();
        try
        {
            GameCenter.Single?.StartGame(false);
        }
        finally
        {
            Node.Destroy();
        }
    }

    /// <summary>An ending is over: the run ends (back to the start-up scene) and the popup goes.</summary>
    private void EndRun()
    {
        WaitingFor = null;
        btnNext?.onClick_RemoveAllListener();
        try
        {
            GameCenter.Single?.OverGame();
        }
        finally
        {
            if (IsAlive) Node.Destroy();
        }
    }
}
