/*
 * Exercises the collection page inside a started game, checking what its labels and nodes show
 * after the game state changes or a button is clicked. The constructor makes the achievement
 * keeper, starts a game, switches to the page and lets two frames pass, so each test begins with
 * the page drawn. Some tests change state through the game's own methods, which redraw the page
 * themselves, and others write to the data directly to see which redraw picks it up. The Text and
 * Shown helpers read nodes by path, and a path that does not exist fails the test.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Investment;

/// <summary>The collection page of a running game: its blocks, the music switch, the storeroom and the catalogue.</summary>
public sealed class CollectionPageTests : SpineTest
{
    private readonly AchievesManage _keeper;
    private readonly PlayerInfo _p;
    private readonly CollectionPanel _page;

    public CollectionPageTests()
    {
        _keeper = new AchievesManage();
        _p = StartNewGame();
        _page = (CollectionPanel)Center.collectionPanel!;
        Center.HideAllPanel();
        Center.ShowPanel(5);
        Ui.Frames(2);
    }

    /// <summary>
    /// Looked up on each use, so a test sees the nodes as they are after its last step.
    /// </summary>
    private Node Storeroom => _page.btnStoreroom!.Node;
    private Node Achievements => _page.Node.Find(CollectionPanel.AchievementPath)!;

    private static string Text(Node root, string path) => root.Find(path)!.GetComponent<Label>()!.Text;

    private static bool Shown(Node root, string path) => root.Find(path)!.ActiveSelf;

    [Fact]
    public void The_storeroom_block_shows_the_charm_and_the_last_items_oldest_first()
    {
        Assert.Equal("提供的魅力值: 0", Text(Storeroom, "uppanel/info"));
        Assert.True(Shown(Storeroom, "without"));
        Assert.False(Shown(Storeroom, "infopanel"));

        _p.AddCollect("101", 1);
        // The date moves on between the two items so that their rows can be told apart: the item
        // of 70/1/1 must stay above that of 70/2/3. AddCollect alone has to redraw the block, as
        // the test asks for no refresh.
        _p.time = new DateTime(1970, 2, 3);
        _p.AddCollect("102", 1);
        Assert.Equal("提供的魅力值: 5", Text(Storeroom, "uppanel/info"));
        Assert.False(Shown(Storeroom, "without"));
        // Two items fill the first two rows, and the third stays hidden instead of showing blank
        // text.
        Assert.Equal(new[] { true, true, false }, Enumerable.Range(0, 3).Select(k => Shown(Storeroom, $"infopanel/info ({k})")));
        Assert.Equal(("考拉70/1/1", "藏品:青花瓷碗"), (Text(Storeroom, "infopanel/info (0)/time"), Text(Storeroom, "infopanel/info (0)/name")));
        Assert.Equal(("考拉70/2/3", "藏品:铜制怀表"), (Text(Storeroom, "infopanel/info (1)/time"), Text(Storeroom, "infopanel/info (1)/name")));
    }

    [Fact]
    public void The_achievement_block_counts_points_and_shows_the_last_completed()
    {
        Assert.Equal("成就点数:0", Text(Achievements, "uppanel/data/point"));
        // The total comes from the loaded achievements, so the check holds when the table gains or
        // loses rows.
        Assert.Equal($"完成数:0/{_keeper.AchieveData.Count}", Text(Achievements, "uppanel/data/over"));
        Assert.True(Shown(Achievements, "infopanel/noAchieves"));
        Assert.All(Enumerable.Range(0, 3), k => Assert.False(Shown(Achievements, $"infopanel/info ({k})")));

        _keeper.CompleteAchieve("101");
        // Completing an achievement may bring up dialogs, which are closed before the block is
        // read.
        CloseDialogs();
        Assert.Equal("成就点数:5", Text(Achievements, "uppanel/data/point"));
        Assert.Equal($"完成数:1/{_keeper.AchieveData.Count}", Text(Achievements, "uppanel/data/over"));
        Assert.False(Shown(Achievements, "infopanel/noAchieves"));
        Assert.Equal(("考拉70/1/1", "成就:初出茅庐"), (Text(Achievements, "infopanel/info (0)/time"), Text(Achievements, "infopanel/info (0)/name")));
        Assert.False(Shown(Achievements, "infopanel/info (1)"));
    }

    [Fact]
    public void The_general_refresh_redraws_the_storeroom_block_only()
    {
        // Both changes bypass AddCollect and CompleteAchieve, so nothing is redrawn until
        // RefeshView runs. The new storeroom row then appears, while the points stay at 0 although
        // achievement 101 is already marked complete.
        _p.historyCollects.Add(new HistoryCollect { Id = "101", GetTime = new SaveTime(1970, 1, 1) });
        _keeper.AchieveData["101"].Iscomplete = true;
        Center.RefeshView();
        Assert.True(Shown(Storeroom, "infopanel/info (0)"));
        Assert.Equal("成就点数:0", Text(Achievements, "uppanel/data/point"));
    }

    /// <summary>
    /// The fill node shows that music is on, so it is hidden while AllMute is true. The preference
    /// stores the muted state, 1 for muted and 0 for not, and has to follow each click.
    /// </summary>
    [Fact]
    public void The_music_switch_mutes_and_unmutes_and_remembers_it()
    {
        var fill = _page.Node.Find("Buttons/Scroll View/Viewport/Content/BtnAuction/uppanel/btnround/Slider/Fill")!;
        var button = _page.btnRound!.Node;
        Assert.False(MusicManage.Single.AllMute);
        Assert.True(fill.ActiveSelf);
        Ui.Click(button);
        Assert.True(MusicManage.Single.AllMute);
        Assert.Equal(1, Host.Preferences.GetInt(PrefKey.Music));
        Assert.False(fill.ActiveSelf);
        Ui.Click(button);
        Assert.False(MusicManage.Single.AllMute);
        Assert.Equal(0, Host.Preferences.GetInt(PrefKey.Music));
        Assert.True(fill.ActiveSelf);
        Assert.Equal("当前版本: " + Unit.showvision, Text(_page.btnsPanel!, "BtnAuction/uppanel/data"));
    }

    [Fact]
    public void The_gift_code_button_opens_the_gift_code_popup_and_the_share_button_stays_hidden()
    {
        Assert.False(_page.btnShare!.Node.ActiveSelf);
        Ui.Click(_page.btnCode!.Node);
        Settle();
        Assert.True(Center.popups[ScreenName.CodePanel].IsActive());
    }

    [Fact]
    public void The_storeroom_waits_for_its_opening_day_then_opens_in_place_of_the_buttons()
    {
        // Before the opening day a click brings only a dialog with the date, and the buttons stay
        // where they are.
        Ui.Click(Storeroom);
        Assert.True(DialogShown);
        Assert.Equal("系统提示", DialogTitle);
        Assert.StartsWith("储藏室--将于", DialogText);
        Press("确定");
        Assert.True(_page.btnsPanel!.ActiveSelf);
        Assert.False(_page.auctionPanel!.IsActive());

        // The unlock id is entered directly in the data, which opens the storeroom without moving
        // the game's calendar.
        _p.unLockManage.data.Data.Add(ConfigId.UnLock.collect);
        Ui.Click(Storeroom);
        // The first visit shows a tip, and the storeroom is open once the tip is confirmed. The
        // hall's panel serves as the storeroom here, which isCollect tells apart.
        Assert.Equal("帮助", DialogTitle); // the first-use tip of the storeroom
        Press("确定");
        Assert.True(_page.auctionPanel!.IsActive());
        Assert.True(_page.auctionPanel.isCollect);
        Assert.False(_page.btnsPanel.ActiveSelf);
        Assert.True(_page.Node.Find("Bottom")!.ActiveSelf);

        // Back has to undo all three changes: the buttons return, and the panel and the bottom bar
        // go.
        Ui.Click(_page.Node.Find("Bottom/Back")!);
        Assert.True(_page.btnsPanel.ActiveSelf);
        Assert.False(_page.auctionPanel.IsActive());
        Assert.False(_page.Node.Find("Bottom")!.ActiveSelf);
    }

    [Fact]
    public void Using_an_item_elsewhere_rebuilds_the_open_pages_storeroom()
    {
        _page.InitCollectauctionPanel();
        Assert.True(_page.auctionPanel!.isCollect);
        // Once the page is hidden, the same call must not bring the storeroom panel back. The node
        // is switched off by hand first, so that an active panel afterwards could only come from
        // the call.
        Center.HideAllPanel();
        _page.auctionPanel.Node.SetActive(false);
        _page.InitCollectauctionPanel();
        Assert.False(_page.auctionPanel.IsActive());
    }

    [Fact]
    public void The_catalogue_alternates_its_two_row_looks_in_table_order()
    {
        var catalogue = (ProductionPanel)Center.popups[ScreenName.ProductionPanel];
        Ui.Click(_page.btnProduction!.Node);
        Settle();
        Assert.True(catalogue.IsActive());
        var products = new XmlData(ConfigName.Production).dataList;
        var rows = catalogue.listitem;
        // Counts the active rows only, so rows that are kept but hidden would not pass for
        // products.
        Assert.Equal(products.Count, rows.Count(r => r.ActiveSelf));
        for (int k = 0; k < rows.Count; k++)
        {
            Assert.Equal("item_" + products[k]["id"], rows[k].Name);
            // Even rows anchor the icon at the left edge and odd rows at the right, which is how
            // the two looks are told apart.
            Assert.Equal(k % 2 == 0 ? 0f : 1f, rows[k].Find("icon")!.AnchorMin.X);
            Assert.Equal(products[k]["name"] + ": " + products[k]["Des"], Text(rows[k], "talkbg/Text"));
        }
        Ui.Click(catalogue.btnBack!.Node);
        Settle();
        Assert.False(catalogue.IsActive());
        // Building the list a second time must reuse or replace the rows; appending would double
        // the count.
        catalogue.InitShow();
        Assert.Equal(products.Count, catalogue.listitem.Count);
    }
}
