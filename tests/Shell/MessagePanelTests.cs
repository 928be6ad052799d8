/*
 * Checks the message log popup as a player sees it: which rows it shows, in what order, how they
 * are laid out and how the panel closes. The constructor registers the message owner and loads the
 * panel hidden under the popup root; each test then fills the log through Add, or a replacement
 * owner, and calls Open before reading rows from the node tree. Add, Open and the owner work on
 * the same log, so entries made after opening show up only through RefreshView or a new opening.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

public class MessagePanelTests : MessageLogTest
{
    private const string Root = "Canvas/PopupRoot/MessagePanel";
    private const string Rows = Root + "/Scroll View/Viewport/Content";

    /// <summary>
    /// Loaded once per test and then shown, hidden and shown again, which is what lets the tests
    /// count the row objects it keeps.
    /// </summary>
    private readonly MessagePanel _panel;
    private readonly MessageManage _log;

    public MessagePanelTests()
    {
        _log = NewLog();
        // The panel looks its player up in this registry when it opens, so the owner has to be
        // registered before the first Open.
        ObjectManage.GM.AddGameObject(Owner);
        _panel = LoadResource.LoadResourceByPath<MessagePanel>(ResourcePath.UIPopupPath, PopupRoot.Node)!;
    }

    /// <summary>
    /// The entry takes its date from the owner's game date, so that is set first. The year stays at
    /// 1970 because the row text shows month and day only.
    /// </summary>
    private void Add(string text, MessageType type, int month, int day)
    {
        Owner.GameDate = new DateTime(1970, month, day);
        _log.addMessage(text, type, "", null, Array.Empty<string>());
    }

    private void Open()
    {
        _panel.ShowView();
        Settle();
    }

    /// <summary>The shown rows, top first.</summary>
    private List<Node> ShownRows => Ui.Find(Rows).Children.Where(c => c.ActiveSelf).ToList();

    /// <summary>
    /// Reads the text without markup, so the expected strings need no colour or style tags.
    /// </summary>
    private static string LineOf(Node row) => row.Find("Label")!.GetComponent<Label>()!.PlainText;

    [Fact]
    public void The_log_lists_the_newest_entry_on_top_with_date_kind_badge_and_text()
    {
        Add("新的楼盘开售了", MessageType.House, 5, 3);
        Add("股市迎来普涨行情", MessageType.Stock, 5, 4);
        Add("看广告领取了奖励", MessageType.AD, 5, 5);
        Open();

        // Entries went in from 3 May to 5 May, so the list must come out reversed, with 5 May
        // first.
        var rows = ShownRows;
        Assert.Equal(new[] { "5月5日:[系统]看广告领取了奖励", "5月4日:[股市]股市迎来普涨行情", "5月3日:[商铺]新的楼盘开售了" },
            rows.Select(LineOf));
        // The log stores its entries oldest first; reversing it pairs each entry with its row.
        Assert.All(rows.Zip(_log.message.AsEnumerable().Reverse()), p =>
            Assert.Equal(MessageManage.MessageToString(p.Second), LineOf(p.First)));
        Assert.Equal(new[] { MessagePanel.TypeIcon(MessageType.AD), MessagePanel.TypeIcon(MessageType.Stock), MessagePanel.TypeIcon(MessageType.House) },
            rows.Select(r => r.Find("Icon")!.GetComponent<Image>()!.Sprite));
        Assert.False(Ui.Find(Root + "/BG/Empty").ActiveSelf);

        // A tap on a row leaves the log open; a tap beside the panel closes it.
        Ui.Click(Rows + "/Text[1]");
        Assert.True(_panel.isShow);
        Ui.ClickAt(new Vector2(15, 15));
        Settle();
        Assert.False(_panel.Node.ActiveSelf);
    }

    [Fact]
    public void The_log_keeps_thirty_rows_and_a_refresh_while_open_shows_the_new_entry_on_top()
    {
        // Day i of January makes every entry's date unique and valid, so a row can be told by its
        // date as well as its text.
        for (var i = 1; i <= 30; i++) Add("消息" + i, MessageType.System, 1, i);
        Open();
        Assert.Equal(30, ShownRows.Count);
        // The thirty-first entry pushes out the oldest, message 1 of 1 January, which leaves
        // message 2 of 2 January at the bottom.
        Add("第三十一条", MessageType.Commpany, 2, 1);
        _panel.RefreshView();
        var rows = ShownRows;
        Assert.Equal(30, rows.Count);
        Assert.Equal("2月1日:[公司]第三十一条", LineOf(rows[0]));
        Assert.Equal("1月2日:[系统]消息2", LineOf(rows[^1]));
        // Counts the row objects, hidden ones included: the refresh must refill the thirty it has
        // and not build a thirty-first.
        Assert.Equal(30, _panel.itemManage!.itemList.Count);
    }

    [Fact]
    public void A_hidden_log_is_not_redrawn_and_opening_it_again_reuses_its_rows()
    {
        Add("一", MessageType.System, 1, 1);
        Add("二", MessageType.System, 1, 2);
        Open();
        _panel.HideView();
        Settle();
        Add("三", MessageType.System, 1, 3);
        _panel.RefreshView();
        // ActiveSelf is a row's own flag and stays set while its parent panel is hidden, so 2 here
        // means the refresh left the rows untouched.
        Assert.Equal(2, _panel.itemManage!.itemList.Count(r => r.ActiveSelf));
        Open();
        Assert.Equal("1月3日:[系统]三", LineOf(ShownRows[0]));
        // Two rows from the first opening plus one for the new entry; building all rows afresh
        // beside the old ones would give five.
        Assert.Equal(3, _panel.itemManage.itemList.Count);
    }

    [Fact]
    public void An_empty_log_says_so()
    {
        Open();
        Assert.Empty(ShownRows);
        Assert.True(Ui.Find(Root + "/BG/Empty").ActiveInHierarchy);
        Assert.Equal("暂无消息", Ui.Find(Root + "/BG/Empty").GetComponent<Label>()!.Text);

        // The log has its own way out besides the thin margin around it.
        Assert.StartsWith(Root + "/BG/Head/backBtn", Ui.Click(Root + "/BG/Head/backBtn")!.Path);
        Settle();
        Assert.False(_panel.Node.ActiveSelf);
    }

    [Fact]
    public void Rows_fit_the_screen_grow_with_their_text_and_never_overlap()
    {
        Add("短", MessageType.House, 3, 1);
        // Nine characters repeated eight times give 72, too many for one line of the text column.
        Add(string.Concat(Enumerable.Repeat("很长的一条消息文字", 8)), MessageType.Hospital, 3, 2);
        Add("广告奖励", MessageType.AD, 3, 3);
        Open();
        Ui.Frames(2);

        var screen = Ui.Find("Canvas").WorldRect;
        var bg = Ui.Find(Root + "/BG").WorldRect;
        Assert.True(screen.Contains(bg.Min) && screen.Contains(bg.Max), $"panel {bg} leaves the screen {screen}");
        var view = Ui.Find(Root + "/Scroll View/Viewport").WorldRect;

        var rows = ShownRows;
        Node? above = null;
        foreach (var row in rows)
        {
            var r = row.WorldRect;
            // The half unit of slack here and below absorbs rounding in the layout.
            Assert.InRange(r.XMin, view.XMin - 0.5f, view.XMax);
            Assert.InRange(r.XMax, view.XMin, view.XMax + 0.5f);
            var label = row.Find("Label")!;
            var text = label.GetComponent<Label>()!;
            Assert.True(label.Size.X >= 400, $"text column only {label.Size.X} wide");
            Assert.True(label.Size.Y + 0.5f >= text.PreferredHeight, $"row text cut: {label.Size.Y} < {text.PreferredHeight}");
            Assert.True(r.Contains(label.WorldRect.Min) && r.Contains(label.WorldRect.Max));
            Assert.True(r.Contains(row.Find("Icon")!.WorldRect.Center));
            // Y grows upwards, so a row's top edge must not lie above the bottom edge of the row
            // before it.
            if (above != null) Assert.True(r.YMax <= above.WorldRect.YMin + 0.5f, "rows overlap");
            above = row;
        }
        // The long text wraps onto more lines, and its card grows with it.
        Assert.True(rows[1].Size.Y > rows[0].Size.Y + 20);
        // Newest first, rows 0 and 2 are the two short texts around the long one, and they must
        // agree in height to one decimal.
        Assert.Equal(rows[0].Size.Y, rows[2].Size.Y, 1);
    }

    [Fact]
    public void The_log_screen_finds_the_player_in_the_registry_each_time_it_opens()
    {
        Add("旧的游戏", MessageType.System, 1, 1);
        Open();
        _panel.HideView();
        Settle();

        var next = new FakeMessageOwner();
        next.Messages = new MessageManage(new List<MessageData> { new() { Type = MessageType.House, Time = new SaveTime(1971, 6, 7), Content = "新的游戏" } }, next);
        // The old owner leaves before the new one enters, so a panel that still held on to the
        // first player would show the old entry and fail.
        ObjectManage.GM.DelectObject(Owner);
        ObjectManage.GM.AddGameObject(next);
        Open();
        Assert.Equal(new[] { "6月7日:[商铺]新的游戏" }, ShownRows.Select(LineOf));
    }
}
