/*
 * Sends requests to the game's one dialog and checks what a player would read, press or hit
 * afterwards. The constructor puts a private table cache in place, loads three help texts into it
 * and builds the popup root that holds the dialog. Requests stack up: the newest is shown, and
 * hiding it brings back the one below, so the same label, picture and buttons are filled again and
 * again. Texts, labels and alignment can be read right after a request. What depends on an
 * animation having ended is read after Settle, which runs frames until no popup moves.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

public class DialogTests : GameTest
{
    private readonly PopupUIManage _root;

    /// <summary>
    /// The private cache has to be in place before the load, so that these three entries go into
    /// the test's own tables and leave with them. The literal is a raw string: entry 101 holds a
    /// backslash and an n, not a line break, and the dialog is expected to make the break from it.
    /// </summary>
    public DialogTests()
    {
        UsePrivateTables();
        XmlLoad.LoadByString("""
            <Config><Describe>
              <Describe id="101" isleft="1" title="帮助" content="第一行\n第二行"/>
              <Describe id="102" isleft="0" title="售价" content="今日售价{0}元"/>
              <Describe id="103" isleft="0" title="坏格式" content="缺{1}参数"/>
            </Describe></Config>
            """, "Describe");
        _root = AddDialog();
    }

    /// <summary>
    /// Looks the dialog up when the button is pressed, not when the request is built.
    /// </summary>
    private Action Close => () => Hint.HideView();

    [Fact]
    public void The_newest_request_shows_and_closing_it_brings_back_the_one_before()
    {
        // The longer call takes a picture id as its second argument: "5" is shown as the sprite
        // msg_05. The shorter call below has none, so the image must go off for it and come back
        // with this request.
        Hint.ShowHint("提示", "5", "公司资金不足", new[] { "确定", "取消" }, new[] { Close, Close });
        Settle();
        Hint.ShowHint("系统提示", "仓库已满", new[] { "确定" }, new[] { Close });
        Assert.Equal("系统提示", DialogTitle);
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Assert.False(Hint.imgMessage!.Node.ActiveSelf);
        // The second request did not replay the opening: the panel stayed fully shown.
        Assert.Equal(1f, Hint.canvas!.Alpha);

        Ui.Click(Hint.btns[0].Node);
        Settle();
        Assert.Equal("提示", DialogTitle);
        Assert.Equal("公司资金不足", DialogText);
        Assert.Equal(new[] { "确定", "取消" }, DialogButtons);
        Assert.True(Hint.imgMessage.Node.ActiveSelf);
        Assert.Equal("msg_05", Hint.imgMessage.Sprite!.Name);

        // The node is switched off only when the closing animation is over, so Settle comes before
        // the check. With this last request closed the stack must be empty too.
        Ui.Click(Hint.btns[1].Node);
        Settle();
        Assert.False(Hint.Node.ActiveSelf);
        Assert.Empty(Hint.ShowStack);
    }

    private sealed class OtherPopup : PopupUIbase { }

    [Fact]
    public void A_request_while_the_dialog_is_shown_brings_it_in_front_of_a_popup_opened_after_it()
    {
        Hint.ShowHint("提示", "第一问", new[] { "确定" }, new[] { Close });
        Settle();
        var node = _root.Node.AddChild("Other");
        node.SizeDelta = new Vector2(600, 900);
        // The Image gives the popup a surface that hit testing can find; at 600 by 900 it lies
        // over the dialog's button.
        node.AddComponent<Image>();
        var other = node.AddComponent<OtherPopup>();
        other.Init();
        other.OnClickMaskCallback(other.HideView);
        other.ShowView();
        Settle();
        // Confirms the starting position: the popup opened later covers the button. Without this,
        // the checks after the second request could pass although nothing had moved.
        var button = UiDriver.CenterOf(Hint.btns[0].Node);
        Assert.True(Host.Events.TopmostAt(button)!.IsDescendantOf(node) || Host.Events.TopmostAt(button) == node);

        Hint.ShowHint("提示", "第二问", new[] { "确定" }, new[] { Close });
        Settle();
        // The hit may land on the button's own node or on a child drawn over it, so either counts.
        Assert.True(Hint.btns[0].Node == Host.Events.TopmostAt(UiDriver.CenterOf(Hint.btns[0].Node))
                    || Host.Events.TopmostAt(UiDriver.CenterOf(Hint.btns[0].Node))!.IsDescendantOf(Hint.btns[0].Node));
        Assert.Equal(Hint.Node.SiblingIndex - 1, Hint.mask!.Node.SiblingIndex); // its veil right behind it
        Assert.True(node.SiblingIndex < Hint.mask.Node.SiblingIndex);

        Ui.Click(Hint.btns[0].Node); // the first question comes back, still in front
        Settle();
        Assert.Equal("第一问", DialogText);
        Assert.True(Host.Events.TopmostAt(UiDriver.CenterOf(Hint.btns[0].Node))!.IsDescendantOf(Hint.Node));
        Ui.Click(Hint.btns[0].Node);
        Settle();
        Assert.False(Hint.isShow);
        Assert.True(other.isShow);
        Ui.ClickAt(new Vector2(10, 10)); // the popup's own veil closes it: its mask action is on top again
        Settle();
        Assert.False(other.isShow);
    }

    [Fact]
    public void A_button_that_opens_another_request_comes_back_when_that_one_closes()
    {
        // The button's action does not close its own request, so the second one is stacked on top
        // of it and the first is still there to come back.
        Hint.ShowHint("提示", "要继续吗", new[] { "继续" }, new Action[]
        {
            () => Hint.ShowHint("提示", "第二步", new[] { "确定" }, new[] { Close }),
        });
        Settle();
        Ui.Click(Hint.btns[0].Node);
        Assert.Equal("第二步", DialogText);
        // No Settle is needed before this click: the panel is already open, and a further request
        // does not replay the opening.
        Ui.Click(Hint.btns[0].Node);
        Settle();
        Assert.Equal("要继续吗", DialogText);
        Assert.True(Hint.Node.ActiveSelf);
    }

    [Fact]
    public void Three_buttons_fit_inside_the_dialog()
    {
        Hint.ShowHint("提示", "银行有一份天使基金待查收", new[] { "查收", "取消", "不再提示" }, new[] { Close, Close, Close });
        Settle();
        var panel = Hint.Node.Find("BG")!.WorldRect;
        foreach (var b in Hint.btns)
        {
            var r = b.Node.WorldRect;
            Assert.True(r.X >= panel.X && r.XMax <= panel.XMax, $"button {r} leaves the panel {panel}");
        }
        // Follows the three-button request without closing it, so the row is rebuilt from three
        // buttons to one. A lone button must be 210 wide, compared to one decimal place.
        Hint.ShowHint("提示", "一个按钮", new[] { "确定" }, new[] { Close });
        Assert.Equal(210, Hint.btns[0].Node.Size.X, 1);
    }

    [Fact]
    public void A_click_beside_the_dialog_does_nothing()
    {
        Hint.ShowHint("提示", "只可按按钮", new[] { "确定" }, new[] { Close });
        Settle();
        // The point lies beside the panel. Unlike the popup in the test above, the dialog is given
        // no mask action here, so both its flag and its single stacked request must survive.
        Ui.ClickAt(new Vector2(15, 15));
        Settle();
        Assert.True(Hint.isShow);
        Assert.Single(Hint.ShowStack);
    }

    [Fact]
    public void Help_texts_come_from_the_table_with_alignment_and_values()
    {
        var called = 0;
        Hint.ShowDescribeHint("101", null, () => called++);
        Assert.Equal("帮助", DialogTitle);
        Assert.Equal("第一行\n第二行", DialogText);
        Assert.Equal(TextAnchor.MiddleLeft, Hint.textContect!.Alignment);
        Assert.Equal(new[] { "确定" }, DialogButtons);
        Settle();
        Ui.Click(Hint.btns[0].Node);
        // Read before Settle: the callback runs with the click and does not wait for an animation.
        Assert.Equal(1, called);
        Settle();
        // The value is passed as a string and fills {0} as it is, so the trailing zero of 12.50
        // stays.
        Hint.ShowDescribeHint("102", new[] { "12.50" }, null);
        Assert.Equal("今日售价12.50元", DialogText);
        Assert.Equal(TextAnchor.MiddleCenter, Hint.textContect.Alignment);
    }

    [Fact]
    public void A_dialog_over_a_left_aligned_help_text_is_centred_and_the_help_is_left_aligned_again_after_it()
    {
        Hint.ShowDescribeHint("101", null, null);
        Hint.ShowHint("系统", "是否退出游戏", new[] { "确定", "取消" }, new[] { Close, Close });
        Assert.Equal(TextAnchor.MiddleCenter, Hint.textContect!.Alignment);
        // Both requests share one label, so its alignment has to be set again when the help text
        // returns; otherwise it would stay centred.
        Hint.HideView();
        Assert.Equal("第一行\n第二行", DialogText);
        Assert.Equal(TextAnchor.MiddleLeft, Hint.textContect.Alignment);
    }

    /// <summary>
    /// The first row holds a backslash and an n, which become a line break; the second already
    /// holds a real break and passes unchanged. In the last two the backslash is followed by q or
    /// by nothing, and it must be kept.
    /// </summary>
    [Theory]
    [InlineData("一行\\n两行", "一行\n两行")]
    [InlineData("真的\n换行", "真的\n换行")]
    [InlineData("路径 C:\\q 不是转义", "路径 C:\\q 不是转义")]
    [InlineData("末尾反斜杠\\", "末尾反斜杠\\")]
    public void Texts_are_unescaped_and_a_stray_backslash_shows_as_it_stands(string text, string shown)
    {
        Hint.ShowHint("", text, new[] { "确定" }, new[] { Close });
        Assert.Equal(shown, DialogText);
    }

    [Fact]
    public void A_text_is_unescaped_once_even_when_it_is_shown_again()
    {
        // Two backslashes and an n: the player sees one backslash and an n, also after the dialog above closes.
        Hint.ShowHint("", "\\\\n", new[] { "确定" }, new[] { Close });
        Hint.ShowHint("", "上面", new[] { "确定" }, new[] { Close });
        // Hiding the upper request shows the lower one a second time. Were its text stored already
        // unescaped, the remaining backslash and n would now turn into a line break.
        Hint.HideView();
        Assert.Equal("\\n", DialogText);
    }

    [Fact]
    public void Placeholders_that_do_not_fit_their_values_show_the_text_as_it_stands()
    {
        // Entry 103 asks for {1}, but a single value fills only {0}. A plain string.Format would
        // throw here.
        Hint.ShowDescribeHint("103", new[] { "一" }, null);
        Assert.Equal("缺{1}参数", DialogText);
    }

    [Fact]
    public void One_character_picture_ids_are_padded()
    {
        // Message and head ids of one character get a leading zero, "5" giving msg_05, while "12"
        // stays as it is. Item ids are not padded, and asking twice for one item returns the same
        // object.
        Assert.Equal("msg_05", GameIcons.LoadMessageIcon("5")!.Name);
        Assert.Equal("msg_12", GameIcons.LoadMessageIcon("12")!.Name);
        Assert.Equal("man_03", GameIcons.LoadHeadIcon("3")!.Name);
        Assert.Equal("item_3", GameIcons.LoadItemIcon("3")!.Name);
        Assert.Same(GameIcons.LoadItemIcon("3"), GameIcons.LoadItemIcon("3"));
    }

    /// <summary>A button drawn outlined has a light face inside its rim; a filled one has none.</summary>
    private static bool Outlined(ButtonExtend b) => b.Node.Find("Face") is { ActiveSelf: true };

    /// <summary>
    /// The flags go by label, not by position: 取消 is outlined whether it stands first or second,
    /// and so is 不再提示. The other labels are filled.
    /// </summary>
    [Theory]
    [InlineData(new[] { "确定", "取消" }, new[] { false, true })]
    [InlineData(new[] { "取消", "天使资金" }, new[] { true, false })]
    [InlineData(new[] { "前往", "取消", "不再提示" }, new[] { false, true, true })]
    [InlineData(new[] { "确定" }, new[] { false })]
    public void The_action_is_drawn_filled_and_the_way_out_outlined(string[] labels, bool[] outlined)
    {
        Hint.ShowHint("提示", "文字", labels, labels.Select(_ => Close).ToArray());
        Assert.Equal(labels, DialogButtons);
        Assert.Equal(outlined, Hint.btns.Select(Outlined).ToArray());
        // The buttons keep their order and their path names, whichever template they come from.
        Assert.Equal(labels.Select((_, i) => "Button"), Hint.btns.Select(b => b.Node.Name));
        // Pairs each button with the next one: three buttons give two pairs, and a single button
        // gives none and passes.
        Assert.True(Hint.btns.Zip(Hint.btns.Skip(1)).All(p => p.First.Node.SiblingIndex < p.Second.Node.SiblingIndex));
    }

    [Fact]
    public void A_dialog_without_a_title_has_no_title_band_and_the_next_one_gets_it_back()
    {
        Hint.ShowHint("", "已获得广告奖励", new[] { "确定" }, new[] { Close });
        Ui.Frames(2);
        Assert.False(Hint.textHard!.Node.ActiveSelf);
        var bg = Hint.Node.Find("BG")!;
        float untitled = bg.Size.Y;
        Hint.HideView();
        Settle();
        // Same text and button as before, so the extra height can only come from the title. Frames
        // run before each reading because the height is a result of the layout.
        Hint.ShowHint("提示", "已获得广告奖励", new[] { "确定" }, new[] { Close });
        Ui.Frames(2);
        Assert.True(Hint.textHard.Node.ActiveSelf);
        Assert.True(bg.Size.Y > untitled + 40, $"the titled dialog is {bg.Size.Y:F0} high, the untitled one {untitled:F0}");
    }
}
