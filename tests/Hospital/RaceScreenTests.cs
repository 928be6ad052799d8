/*
 * Drives the robot race tab through a race phase and checks what a player reads and can press. The
 * constructor starts a game, builds a small hub from an inline layout and initialises the race
 * panel in it. A test then steps the model day by day with DaysUntil and calls Show to draw the
 * state it reached. Registration, results and the revealed marks live in the model's data, so they
 * outlast HideView and shape the next Show. The last class repeats opening and closing inside the
 * real InvestPanel.
 */
using Engine;
using Game;
using Tests.Economy;
using Xunit;

namespace Tests.Hospital;

/// <summary>A stand-in for the investment hub: counts how often a closing tab shows its button list again.</summary>
public sealed class RaceHubStandIn : Component, IRaceHost
{
    public int ButtonListShown;

    public void SetButtonPanel(bool show)
    {
        // Requests to hide the list are ignored, so a test that expects 1 after one close notices
        // both a missing call and a doubled one.
        if (show) ButtonListShown++;
    }
}

/// <summary>
/// The robot race tab inside a small hub of its own (bottom bar with Back, title, the race's bottom panel, the
/// company-choice popup), on the shipped easy tables: the race opens on 8 January (race day the 9th, results the
/// 10th, the next phase on the 16th).
/// </summary>
public class RaceScreenTests : EconomyTest
{
    /// <summary>
    /// The node names are the paths the tests look up, so renaming one breaks them. Bottom,
    /// Robotbtn and ChangeSllot start inactive, which lets a test tell that opening the tab or the
    /// popup switched them on.
    /// </summary>
    private const string HubLayout = """
        <Node name="Hub" anchor="stretch" offsets="0,120,0,196">
          <Image color="#ede6d8"/>
          <Include layout="Prefab/UI/RobotRacePanel" name="RobotRacePanel"/>
          <Node name="Bottom" anchor="bottomstretch" pivot="bottom" pos="0,-120" size="0,120" active="false">
            <Image color="#5b3a1e"/>
            <Include layout="Widgets/BackButton" name="Back" anchor="left" pivot="left" pos="20,0"/>
            <Node name="Text" anchor="stretch" offsets="160,0,160,0"><Label text="标题"/></Node>
            <Node name="Robotbtn" anchor="right" pivot="right" size="540,76" active="false">
              <Node name="without" anchor="stretch"><Label text="未参赛"/></Node>
              <Node name="btns" anchor="stretch" active="false">
                <HorizontalLayout spacing="12" controlChildWidth="true" controlChildHeight="true" forceExpandWidth="true" forceExpandHeight="true"/>
                <Node name="xiaoshou"><Image/><ButtonExtend/><Node name="Text" anchor="stretch"><Label/></Node></Node>
                <Node name="reward"><Image/><ButtonExtend/><Node name="had"/><Node name="not"/><Node name="Text" anchor="stretch"><Label/></Node></Node>
              </Node>
            </Node>
            <Node name="Collection" anchor="right" size="10,10"/>
            <Node name="Auctionbtn" anchor="right" size="10,10"/>
          </Node>
          <Include layout="Prefab/UI/Popup/BuildChangeSllot" name="ChangeSllot" active="false"/>
        </Node>
        """;

    private readonly PlayerInfo _player;
    private readonly Node _hub;
    private readonly RaceHubStandIn _host;
    private readonly RobotRacePanel _race;

    public RaceScreenTests()
    {
        _player = NewGame();
        ScreenHelpers.OpenEverything(_player);
        Host.Layouts.Define("Test/RaceHub", HubLayout);
        _hub = Host.Layouts.Instantiate("Test/RaceHub", Ui.Find("Canvas"));
        _hub.SiblingIndex = 0;
        _host = _hub.AddComponent<RaceHubStandIn>();
        _race = _hub.Find("RobotRacePanel")!.GetComponent<RobotRacePanel>()!;
        _race.Init();
    }

    private RobotManager Model => _player.robotManage;
    private RobotRaceData Data => Model.data;

    /// <summary>Runs the race's day steps up to the date.</summary>
    private void DaysUntil(int month, int day)
    {
        // The year is fixed and the loop only moves forward: a date already reached runs no step,
        // so a test must name its dates in rising order.
        var until = new DateTime(1970, month, day);
        while (_player.time < until)
        {
            // The clock moves before Accounts, so the step for the 10th runs with the 10th as the
            // current time.
            _player.time = _player.time.AddDays(1);
            Model.Accounts();
        }
        // Dialogs raised by the day steps are closed here, so that DialogShown later speaks for
        // the race tab.
        CloseDialogs();
    }

    private void Show()
    {
        _race.ShowView();
        Ui.Advance(0.05f);
    }

    /// <summary>
    /// Searches the race panel first and then the hub, which is how paths under Bottom are reached.
    /// A path found in neither fails with a null reference.
    /// </summary>
    private string Text(string path) => (_race.Node.Find(path) ?? _hub.Find(path))!.GetComponent<Label>()!.PlainText;

    private Node Join => _race.Node.Find("HouseGrid/ClickJoin")!;
    /// <summary>
    /// n counts from 1 while houses counts from 0: Tile(1) is houses[0], and Tile(9), the player's
    /// own, is houses[8].
    /// </summary>
    private Node Tile(int n) => _race.houses[n - 1].Node;
    private string TileText(int n, string child) => Tile(n).Find(child)!.GetComponent<Label>()!.PlainText;


    /// <summary>
    /// Nothing is picked before Ok, so the popup's preset choice is taken, which the tests see as
    /// company 1.
    /// </summary>
    private void Register()
    {
        Tap(Join);
        var choice = _hub.Find("ChangeSllot")!.GetComponent<BuildChangeSllot>()!;
        Assert.True(choice.isShow);
        Tap(choice.Node.Find("Ok")!);
    }

    [Fact]
    public void Registration_day_offers_the_join_button_with_the_fee_and_entering_shows_the_player_and_the_company()
    {
        DaysUntil(1, 8);
        Assert.Equal(1, Data.PhaseNum);
        Show();
        Assert.True(_hub.Find("Bottom")!.ActiveSelf);
        Assert.True(_hub.Find("Bottom/Robotbtn")!.ActiveSelf);
        Assert.False(_hub.Find("Bottom/Collection")!.ActiveSelf);
        Assert.Equal("", Text("Bottom/Text"));
        Assert.Equal("第1期", Text("Title"));
        Assert.Equal("开赛日期:1月10日\n暂未参与", Text("time"));
        Assert.Equal("无上期信息", Text("info"));
        Assert.EndsWith("\n当前效果:无", Text("Result"));
        Assert.True(Join.ActiveSelf);
        Assert.Equal("点击报名", Text("HouseGrid/ClickJoin/money"));
        Assert.Equal("费用:" + Model.applyMoney, Text("HouseGrid/ClickJoin/odds"));
        Assert.False(Tile(9).ActiveSelf);
        Assert.Equal("准备中...", TileText(1, "money"));
        Assert.True(_hub.Find("Bottom/Robotbtn/without")!.ActiveSelf);

        var money = _player.GetAllUseMoney();
        Register();
        Assert.Equal(money - Model.applyMoney, _player.GetAllUseMoney());
        Assert.Equal("1", Data.Comid);
        Assert.False(Join.ActiveSelf);
        Assert.True(Tile(9).ActiveSelf);
        Assert.Equal("玩家", TileText(9, "num"));
        Assert.Equal("开赛日期:1月10日\n参赛代表:食品公司", Text("time"));
        Assert.True(_hub.Find("Bottom/Robotbtn/btns")!.ActiveSelf);
        Assert.Equal("食品公司", Text("Bottom/Robotbtn/btns/xiaoshou/Text"));
        Assert.Equal("神秘奖励", Text("Bottom/Robotbtn/btns/reward/Text"));
        Assert.True(_hub.Find("Bottom/Robotbtn/btns/reward/not")!.ActiveSelf);
    }

    /// <summary>
    /// On the 9th nowSkip is 1 and Ok does not yet enter the player: the pick is kept in
    /// Unit.nowRobotSelect, while Comid stays empty and no money is taken.
    /// </summary>
    [Fact]
    public void On_race_day_the_join_button_asks_for_an_advert_and_the_choice_waits_for_it()
    {
        DaysUntil(1, 9);
        Assert.Equal(1, Model.nowSkip);
        Show();
        Assert.Equal("补报名\n(观看广告)", Text("HouseGrid/ClickJoin/money"));
        var money = _player.GetAllUseMoney();
        // Static state outlives a test, so it is cleared first; otherwise the "1" expected below
        // could be a leftover.
        Unit.nowRobotSelect = null;
        Register();
        Assert.Equal("1", Unit.nowRobotSelect);
        Assert.Equal("", Data.Comid);
        Assert.Equal(money, _player.GetAllUseMoney());
    }

    [Fact]
    public void A_player_who_did_not_enter_sees_every_result_at_once_and_a_closed_registration()
    {
        DaysUntil(1, 10);
        Assert.Equal(2, Model.nowSkip);
        Show();
        Assert.True(Join.ActiveSelf);
        Assert.False(Join.GetComponent<ButtonExtend>()!.Interactable);
        Assert.Equal("报名\n已截止", Text("HouseGrid/ClickJoin/money"));
        Assert.False(_race.Node.Find("HouseGrid/ClickJoin/odds")!.ActiveSelf);
        Assert.False(Tile(9).ActiveSelf);
        Assert.Equal("下期日期:1月16日\n暂未参与", Text("time"));
        var first = Data.NpcRobot[0];
        Assert.Equal(0, first.Rank);
        Assert.StartsWith("冠军:" + first.Name + "(" + first.histryGrade.ToString("F0") + "分)\n亚军:", Text("info"));
        // Tiles 1 to 8 are matched to robots by Id, not by list position. Rank counts from 0: a
        // robot with Rank 2 shows 3 without the mask, one with Rank 3 shows 4 with it.
        for (int n = 1; n <= 8; n++)
        {
            var robot = Data.NpcRobot.First(r => r.Id == n.ToString());
            Assert.Equal(robot.histryGrade.ToString("F0"), TileText(n, "money"));
            Assert.Equal((robot.Rank + 1).ToString(), TileText(n, "odds"));
            Assert.Equal(robot.Rank > 2, Tile(n).Find("mask")!.ActiveSelf);
        }
        Assert.False(DialogShown);
    }

    [Fact]
    public void An_entered_player_watches_third_second_and_first_place_revealed_then_hears_the_own_place()
    {
        DaysUntil(1, 8);
        Show();
        Register();
        _race.HideView();
        Assert.Equal(1, _host.ButtonListShown);
        // A strong robot wins.
        Model.GetplayerData()!.Attribute = new List<int> { 40, 40, 40, 40, 40 };
        // The attributes have to be in place before these steps, because the ranking is worked out
        // on the way to the 10th.
        DaysUntil(1, 10);
        Assert.Equal(0, Model.GetplayerData()!.Rank);

        Show();
        Assert.Equal("比赛中...", TileText(9, "money"));
        Assert.All(_race.houses, h => Assert.False(h.RobotDataShowover));
        // Runs at most 60 steps of 0.1 s, about 6 seconds, and stops at the first dialog. The
        // assert after it turns a reveal that never ends into a failure.
        for (int i = 0; i < 60 && !DialogShown; i++) Ui.Advance(0.1f);
        Assert.True(DialogShown);
        Assert.Equal("大赛结束", DialogTitle);
        var gift = Data.playergift;
        // A first place can come without a gift, so the expected wording follows playergift.
        Assert.Equal(gift != null ? "恭喜您获得了1名，已获得奖励\n " + gift : "恭喜您获得了1名", DialogText);
        Assert.All(Data.NpcRobot, r => Assert.True(r.showover));
        Assert.Equal("1", TileText(9, "odds"));
        // The label starts with the rules text, so it is cut at the effect line before comparing.
        // If that line is missing, IndexOf gives -1 and the slice throws, which fails the test
        // too.
        Assert.StartsWith("\n当前效果:食品公司所有产品销量增加30%", Text("Result")[Text("Result").IndexOf("\n当前效果", StringComparison.Ordinal)..]);
        Press("确定");

        // The next opening of the same results shows them without playing anything.
        _race.HideView();
        Show();
        Ui.Advance(5f);
        Assert.False(DialogShown);
    }

    [Fact]
    public void Closing_in_the_middle_of_the_reveal_marks_every_robot_revealed_and_a_low_place_gets_the_consolation()
    {
        DaysUntil(1, 8);
        Show();
        Register();
        DaysUntil(1, 10);
        // The consolation needs a place below third, so this precondition is checked before the
        // tab is opened.
        Assert.True(Model.GetplayerData()!.Rank > 2);

        Show();
        // Half a second falls inside the reveal. HideView must then both mark the robots as
        // revealed and stop the steps still pending, which the 5 quiet seconds confirm.
        Ui.Advance(0.5f);
        _race.HideView();
        Assert.All(Data.NpcRobot, r => Assert.True(r.showover));
        Ui.Advance(5f);
        Assert.False(DialogShown);

        // A fresh opening plays nothing.
        Show();
        Ui.Advance(5f);
        Assert.False(DialogShown);

        // A fresh results day plays the reveal again, ending on the consolation.
        _race.HideView();
        // The 16th opens the next phase and the 18th brings its results, as the 8th and 10th did;
        // the player has to register again.
        DaysUntil(1, 16);
        Show();
        Register();
        _race.HideView();
        DaysUntil(1, 18);
        Show();
        for (int i = 0; i < 60 && !DialogShown; i++) Ui.Advance(0.1f);
        var rank = Model.GetplayerData()!.Rank;
        Assert.Equal($"很遗憾本次只有{rank + 1}名，未获得奖励，请再接再厉。", DialogText);
        Assert.Equal(RaceRules.RulesText, Text("Result")); // no effect line at all
    }

    /// <summary>
    /// InitShow redraws the tab that is already open, and its tiles keep the racing text although
    /// the model has the results. HideView then sets the showover marks, so the next Show prints
    /// the places and opens no dialog.
    /// </summary>
    [Fact]
    public void Results_that_arrive_while_the_tab_is_open_wait_and_closing_it_then_reveals_them_without_the_show()
    {
        DaysUntil(1, 8);
        Show();
        Register();
        DaysUntil(1, 10);
        _race.InitShow();
        Assert.Equal("比赛中...", TileText(1, "money"));
        _race.HideView();
        Assert.All(Data.NpcRobot, r => Assert.True(r.showover));
        Show();
        Ui.Advance(5f);
        Assert.False(DialogShown);
        Assert.Equal((Model.GetplayerData()!.Rank + 1).ToString(), TileText(9, "odds"));
    }

    [Fact]
    public void The_notice_switch_and_the_back_button()
    {
        DaysUntil(1, 8);
        Show();
        var toggle = _race.Node.Find("Toggle")!;
        Assert.False(toggle.GetComponent<Toggle>()!.IsOn);
        Tap(toggle);
        Assert.True(_player.setting.HouseAttention);

        Tap(_hub.Find("Bottom/Back")!);
        Assert.False(_race.IsActive());
        Assert.False(_hub.Find("Bottom")!.ActiveSelf);
        Assert.Equal(1, _host.ButtonListShown);
    }
}

/// <summary>The race tab inside the real investment hub.</summary>
public class RaceInHubTests : Tests.Investment.InvestScreensTest
{
    /// <summary>
    /// No day is stepped here, so the title is compared with the model's own PhaseNum and holds for
    /// whatever phase the game is in. Cancel leaves the popup before anything is chosen, and Back
    /// is pressed only after that.
    /// </summary>
    [Fact]
    public void The_hub_opens_the_race_tab_in_place_of_its_button_list_and_back_brings_the_list_again()
    {
        var hub = Screen<InvestPanel>();
        hub.ShowView();
        var list = N(hub, "Buttons/Scroll View");
        Tap(N(hub, "Buttons/Scroll View/Viewport/Content/BtnHorse"));
        var race = N(hub, "RobotRacePanel").GetComponent<RobotRacePanel>()!;
        Assert.True(race.IsActive());
        Assert.False(list.ActiveSelf);
        Assert.True(N(hub, "Bottom").ActiveSelf);
        Assert.True(N(hub, "Bottom/Robotbtn").ActiveSelf);
        Assert.Equal("第" + Player.robotManage.data.PhaseNum + "期", Text(race, "Title"));

        Tap(N(hub, "RobotRacePanel/HouseGrid/ClickJoin"));
        Assert.True(N(hub, "ChangeSllot").GetComponent<BuildChangeSllot>()!.isShow);
        Tap(N(hub, "ChangeSllot/Cancel"));

        Tap(N(hub, "Bottom/Back"));
        Assert.False(race.IsActive());
        Assert.True(list.ActiveSelf);
        Assert.False(N(hub, "Bottom").ActiveSelf);
    }
}
