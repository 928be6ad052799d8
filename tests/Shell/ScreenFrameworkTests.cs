/*
 * Exercises the popup base class, the popup root, layout loading, the screen registry, row pools
 * and the extended button. Nodes are built by hand on a canvas, then Ui moves time forward or
 * sends pointer input, and the tests read the state that results. Popup tests get a hidden popup
 * from MakePopup, so ShowView is what starts its opening. The mask stack and the registry are
 * reached through static members, so the checks that end in an empty stack or dictionary rely on a
 * test starting with none of its own entries there.
 */
using System.Numerics;
using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

public class ScreenFrameworkTests : GameTest
{
    private sealed class TestPopup : PopupUIbase
    {
        /// <summary>
        /// Raised by the show callback, so it stays 0 while an opening animation runs and reads 1
        /// once it has ended.
        /// </summary>
        public int Shown;

        public override void Init()
        {
            base.Init();
            OnShowViewCallback(() => Shown++);
            OnClickMaskCallback(HideView);
        }
    }

    /// <summary>
    /// Builds a 400 by 300 popup and returns it set up but not shown. Its size leaves the canvas
    /// corner at (20, 20) free, which is where the tests click to hit the mask instead of the
    /// popup.
    /// </summary>
    private (TestPopup popup, Node node) MakePopup(Node canvas, string name, PopupUIbase.type kind, bool closeOnMask = true)
    {
        var node = canvas.AddChild(name);
        node.SizeDelta = new Vector2(400, 300);
        node.AddComponent<Image>();
        var p = node.AddComponent<TestPopup>();
        p.uiType = kind;
        // Hidden before Init, so the popup is set up while inactive and only ShowView makes it
        // visible.
        node.SetActive(false);
        p.Init();
        // Has to follow Init, because Init is what registers HideView as the mask's click handler.
        if (!closeOnMask) p.OnClickMask = null;
        return (p, node);
    }

    /// <summary>
    /// Masks are made as siblings of their popups, so the canvas's direct children are enough. A
    /// mask that is still fading out counts too.
    /// </summary>
    private static int MaskCount(Node canvas) => canvas.Children.Count(c => c.Name == "UI_Mask");

    [Fact]
    public void Showing_twice_pushes_one_mask_entry_and_hiding_a_hidden_popup_pops_nothing()
    {
        var canvas = Canvas();
        var (p, _) = MakePopup(canvas, "P", PopupUIbase.type.normal);
        p.ShowView();
        p.ShowView();
        Assert.Single(PopupUIbase.actionStack!);
        p.HideView();
        // Outlasts the closing animation, so the next HideView meets a popup that is fully hidden
        // and must leave the empty stack alone.
        Ui.Advance(0.4f);
        p.HideView();
        Assert.Empty(PopupUIbase.actionStack!);
        Assert.Equal(0, MaskCount(canvas));
    }

    /// <summary>
    /// The float is the length of the opening in seconds for that type; 0 means the popup opens
    /// within ShowView itself.
    /// </summary>
    [Theory]
    [InlineData(PopupUIbase.type.none, 0f)]
    [InlineData(PopupUIbase.type.normal, 0.3f)]
    [InlineData(PopupUIbase.type.popup, 0.2f)]
    [InlineData(PopupUIbase.type.right, 0.2f)]
    public void Show_actions_run_when_the_opening_ends(PopupUIbase.type kind, float duration)
    {
        var (p, node) = MakePopup(Canvas(), "P", kind);
        // Read before ShowView, because a sliding popup is moved away from its resting place as
        // soon as it opens.
        var rest = node.Position;
        p.ShowView();
        if (duration == 0)
        {
            Assert.Equal(1, p.Shown);
            Assert.True(p.canvas!.Interactable);
            return;
        }
        Assert.Equal(0, p.Shown);
        Assert.False(p.canvas!.Interactable);
        Ui.Advance(duration * 0.5f);
        Assert.Equal(0, p.Shown);
        // Goes 0.05 s past the end so that frame steps can't leave the animation just short of it:
        // for 0.3 s the two advances are 0.15 and 0.2, 0.35 in all.
        Ui.Advance(duration * 0.5f + 0.05f);
        Assert.Equal(1, p.Shown);
        Assert.True(p.canvas.Interactable);
        Assert.Equal(1f, p.canvas.Alpha);
        Assert.Equal(rest, node.Position);
        Assert.Equal(Vector2.One, node.LocalScale);
    }

    [Fact]
    public void A_slide_from_the_right_starts_a_screen_width_away()
    {
        var (p, node) = MakePopup(Canvas(), "P", PopupUIbase.type.right);
        var rest = node.Position;
        p.ShowView();
        // The start position is checked with no time advanced, to one decimal place: 720 units to
        // the right of rest.
        Assert.Equal(rest.X + 720, node.Position.X, 1);
        Ui.Advance(0.3f);
        Assert.Equal(rest.X, node.Position.X, 1);
    }

    [Fact]
    public void Shown_again_during_its_closing_a_popup_stays_visible_with_a_fresh_mask()
    {
        var canvas = Canvas();
        var (p, node) = MakePopup(canvas, "P", PopupUIbase.type.popup);
        p.ShowView();
        Ui.Advance(0.3f);
        var firstMask = p.mask;
        p.HideView();
        // Only 0.05 s into the closing, so ShowView interrupts an animation that is still running.
        Ui.Advance(0.05f);
        p.ShowView();
        // Long enough for a leftover closing to finish. If reopening did not cancel it, it would
        // now deactivate the node or leave the alpha and scale changed.
        Ui.Advance(0.5f);
        Assert.True(node.ActiveSelf);
        Assert.True(p.canvas!.Interactable);
        Assert.Equal(1f, p.canvas.Alpha);
        Assert.Equal(Vector2.One, node.LocalScale);
        Assert.NotNull(p.mask);
        Assert.True(p.mask!.IsAlive);
        Assert.Equal(1, MaskCount(canvas));
        _ = firstMask;
    }

    [Fact]
    public void Hide_action_runs_before_the_closing_animation()
    {
        var (p, node) = MakePopup(Canvas(), "P", PopupUIbase.type.normal);
        p.ShowView();
        Ui.Advance(0.4f);
        // A value alpha can't have in play, so reading 1 afterwards proves both that the callback
        // ran and that fading had not begun.
        var alphaWhenCalled = -1f;
        p.OnHideViewCallback(() => alphaWhenCalled = p.canvas!.Alpha);
        p.HideView();
        Assert.Equal(1f, alphaWhenCalled);
        Assert.True(node.ActiveSelf);
        Ui.Advance(0.4f);
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void The_mask_lies_directly_behind_its_popup_and_a_click_on_it_closes_the_popup()
    {
        var canvas = Canvas();
        var (p, node) = MakePopup(canvas, "P", PopupUIbase.type.none);
        p.ShowView();
        Ui.Frames(2);
        // Siblings are ordered back to front, so one index lower means nothing lies between the
        // mask and its popup.
        Assert.Equal(node.SiblingIndex - 1, p.mask!.Node.SiblingIndex);
        Ui.ClickAt(new Vector2(20, 20));
        Assert.False(node.ActiveSelf);
        Assert.Equal(0, MaskCount(canvas));
    }

    [Fact]
    public void A_popup_without_mask_never_makes_one_and_leaves_the_others_alone()
    {
        var canvas = Canvas();
        var (a, _) = MakePopup(canvas, "A", PopupUIbase.type.none);
        var (b, _) = MakePopup(canvas, "B", PopupUIbase.type.none);
        b.isHaveMask = false;
        a.ShowView();
        b.ShowView();
        Assert.Null(b.mask);
        // This popup pushed no entry, so hiding it must not pop the one that belongs to the first
        // popup.
        b.HideView();
        Assert.NotNull(a.mask);
        Assert.Equal(1, MaskCount(canvas));
    }

    [Fact]
    public void While_the_upper_popup_fades_out_its_mask_closes_the_one_underneath()
    {
        var canvas = Canvas();
        var (lower, lowerNode) = MakePopup(canvas, "Lower", PopupUIbase.type.normal);
        var (upper, upperNode) = MakePopup(canvas, "Upper", PopupUIbase.type.normal);
        lower.ShowView();
        Ui.Advance(0.4f);
        upper.ShowView();
        Ui.Advance(0.4f);
        Ui.ClickAt(new Vector2(20, 20)); // closes the upper one; its mask fades with it
        Assert.False(upper.isShow);
        Ui.ClickAt(new Vector2(20, 20)); // the fading mask now closes the lower one
        Assert.False(lower.isShow);
        // isShow drops as soon as a closing starts, but the nodes stay active until the fade ends,
        // so their state is checked only after this wait.
        Ui.Advance(0.5f);
        Assert.False(upperNode.ActiveSelf);
        Assert.False(lowerNode.ActiveSelf);
        Assert.Empty(PopupUIbase.actionStack!);
    }

    [Fact]
    public void Closing_a_lower_popup_first_takes_its_own_mask_entry_not_the_top_one()
    {
        var canvas = Canvas();
        var (lower, _) = MakePopup(canvas, "Lower", PopupUIbase.type.none);
        var (upper, upperNode) = MakePopup(canvas, "Upper", PopupUIbase.type.none);
        lower.ShowView();
        upper.ShowView();
        // The lower popup's entry is not on top here. A plain pop would remove the upper one's
        // entry, and the click below would then have nothing to close.
        lower.HideView();
        Assert.Single(PopupUIbase.actionStack!);
        Assert.Same(upper, PopupUIbase.actionStack!.Peek().owner);
        Ui.ClickAt(new Vector2(20, 20));
        Assert.False(upperNode.ActiveSelf);
    }

    [Fact]
    public void The_popup_root_keeps_a_stack_of_its_shown_popups()
    {
        var canvas = Canvas();
        var rootNode = canvas.AddChild("PopupRoot").Stretch();
        var root = rootNode.AddComponent<PopupUIManage>();
        root.Init();
        Assert.Same(root, ObjectManage.GM.GetObject<PopupUIManage>());
        Assert.NotNull(ObjectManage.GM.GetObject<HintPanel>());
        var (a, _) = MakePopup(canvas, "A", PopupUIbase.type.none);
        var (b, _) = MakePopup(canvas, "B", PopupUIbase.type.none);
        // Joining the root comes before showing, since the root tracks its popups through their
        // show and hide actions.
        root.AddChild(a);
        root.AddChild(b);
        a.ShowView();
        b.ShowView();
        Assert.Same(b, root.GetCurrentPopup());
        b.HideView();
        Assert.Same(a, root.GetCurrentPopup());
        root.HideAllPopupUI();
        Assert.Null(root.GetCurrentPopup());
        // The expectation is set before the call that logs. The stack is already empty, so running
        // the hide action once more must report an error and not throw.
        ExpectLogError("Current PopupUI Count is 0");
        a.hideAction!();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Prefab/Nowhere")]
    public void No_screen_is_made_or_registered_from_an_empty_folder_or_a_missing_layout(string? folder)
    {
        // Only a folder that is given but holds no such layout logs an error; null and "" return
        // null with no error expected.
        if (!string.IsNullOrEmpty(folder)) ExpectLogError($"no layout {folder}/MessagePanel");
        var canvas = Canvas();
        Assert.Null(LoadResource.LoadResourceByPath<MessagePanel>(folder, canvas));
        Assert.Null(ObjectManage.GM.CreateNewGameObject<MessagePanel>(canvas, folder!));
        Assert.Empty(canvas.Children);
        Assert.Empty(ObjectManage.GM.gameDic);
    }

    [Fact]
    public void A_screen_made_from_its_layout_is_hidden_set_up_under_its_parent_and_registered()
    {
        var canvas = Canvas();
        var panel = ObjectManage.GM.CreateNewGameObject<MessagePanel>(canvas, ResourcePath.UIPopupPath)!;
        Assert.NotNull(panel);
        Assert.Same(canvas, panel.Node.Parent);
        Assert.Equal("MessagePanel", panel.Node.Name);
        Assert.False(panel.Node.ActiveSelf);
        Assert.NotNull(panel.itemManage); // its Init ran
        Assert.Same(panel, ObjectManage.GM.GetObject<MessagePanel>());
    }

    /// <summary>
    /// A Derived instance registered as Base separates the two possible keys: the type argument
    /// finds it, its runtime type does not.
    /// </summary>
    private class Base : BaseGmManage { }
    private sealed class Derived : Base { }

    [Fact]
    public void The_registry_is_keyed_by_the_registration_type()
    {
        var canvas = Canvas();
        var first = canvas.AddChild("1").AddComponent<Derived>();
        var second = canvas.AddChild("2").AddComponent<Derived>();
        ObjectManage.GM.AddGameObject<Base>(first);
        // Same key as the line before, so this replaces the first entry instead of adding one.
        ObjectManage.GM.AddGameObject<Base>(second);
        Assert.Same(second, ObjectManage.GM.GetObject<Base>());
        Assert.Null(ObjectManage.GM.GetObject<Derived>());
        second.Node.Destroy();
        Assert.Null(ObjectManage.GM.GetObject<Base>());
        // Its own destruction leaves its entry; the next clean-up drops it.
        Assert.Single(ObjectManage.GM.gameDic);
        ObjectManage.GM.ClearNullObject();
        Assert.Empty(ObjectManage.GM.gameDic);
        ObjectManage.GM.AddGameObject<Base>(first);
        ObjectManage.GM.Destroy();
        Assert.Null(ObjectManage.GM.GetObject<Base>());
    }

    private sealed class Row : BaseGmManage
    {
        /// <summary>
        /// Tells reuse from renewed set-up: a row handed out twice must still read 1.
        /// </summary>
        public int Inits;
        public override void Init() => Inits++;
    }

    [Fact]
    public void Row_pools_reuse_hidden_rows_in_creation_order()
    {
        var canvas = Canvas();
        var list = canvas.AddChild("List");
        var template = list.AddChild("Row").AddComponent<Row>();
        var pool = new ItemManage<Row>(template);
        Assert.False(template.IsActive());
        // ToList creates the rows now. Left lazy, the query would run only when compared, after
        // HideAll.
        var rows = Enumerable.Range(0, 5).Select(_ => pool.Instantiate()).ToList();
        pool.HideAll();
        var again = Enumerable.Range(0, 5).Select(_ => pool.Instantiate()).ToList();
        Assert.Equal(rows, again);
        Assert.All(rows, r => Assert.Equal(1, r.Inits));
        var sixth = pool.Instantiate();
        Assert.DoesNotContain(sixth, rows);
        Assert.Equal(6, pool.itemList.Count);
        // Seven names are the hidden template and six copies, which keep its name. The check comes
        // before "Plain" is added to the same list.
        Assert.Equal(new[] { "Row", "Row", "Row", "Row", "Row", "Row", "Row" }, list.Children.Select(c => c.Name));

        var plain = new ItemManage(list.AddChild("Plain"));
        var n1 = plain.InstantiateNode();
        plain.HideAll();
        Assert.Same(n1, plain.InstantiateNode());
        plain.ClearAll();
        Assert.Empty(plain.itemList);
    }

    [Fact]
    public void A_button_runs_only_its_latest_handler_and_keeps_its_click_sound()
    {
        var canvas = Canvas();
        var node = Box(canvas, "B", 0, 0, 200, 80);
        var btn = node.AddComponent<ButtonExtend>();
        ButtonExtend.gnaeralAc = Host.Audio.GetClip("audio/Click");
        var ran = new List<int>();
        btn.onClick_AddListener(() => ran.Add(1));
        btn.onClick_AddListener(() => ran.Add(2));
        Ui.Click(node);
        Assert.Equal(new[] { 2 }, ran);
        var players = MusicManage.Single.SongEffect[MusicType.Default];
        Assert.Single(players);
        Assert.Equal(0.6f, players[0].Volume);
        btn.isPlay = false;
        // Lets the first click sound end, so a player found playing afterwards could only have
        // been started by the second click.
        Ui.Advance(0.2f);
        Ui.Click(node);
        Assert.False(players[0].IsPlaying);
    }

    [Fact]
    public void Sliding_off_a_held_button_raises_its_release()
    {
        var canvas = Canvas();
        var node = Box(canvas, "B", 0, 0, 200, 80);
        var btn = node.AddComponent<ButtonExtend>();
        var events = new List<string>();
        btn.OnPointDown += () => events.Add("down");
        btn.OnPointUp += () => events.Add("up");
        Ui.PressAt(UiDriver.CenterOf(node));
        // The pointer moves off the button without being released, so "up" has to come from
        // leaving it.
        Ui.MoveTo(new Vector2(10, 10));
        Assert.Equal(new[] { "down", "up" }, events);
    }
}
