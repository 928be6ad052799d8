/*
 * Checks the work done ahead of need: layout trees built before they are asked for, save texts
 * warmed up, and methods compiled before their first call. Each test compares the prepared result
 * with the unprepared one, or looks for side effects such as files, a player or static
 * initialisers that ran. The small nested types at the end are samples for the compile tests,
 * chosen for their static fields, overrides and generic code over value types. A last test covers
 * the glyph sizes a text zoom needs.
 */
using Engine;
using Engine.MonoGame;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>What the game does ahead while the title is up changes nothing the player gets, only when it is paid for.</summary>
public class WarmupTests : StartupTest
{
    /// <summary>A tree as the player gets it: every node's place and activity, every component's type and layout values,
    /// every text.</summary>
    private static List<string> Picture(Node root) =>
        root.Descendants(true).Select(n =>
            $"{n.Path} {n.ActiveSelf} {n.AnchorMin} {n.AnchorMax} {n.Pivot} {n.SizeDelta} {n.AnchoredPosition} {n.LocalScale} " +
            string.Join(";", n.Components.Select(c =>
                c.GetType().Name + (c is Label l ? "=" + l.Text + "@" + l.FontSize + l.Color : "") +
                (c is Image i ? "=" + i.Sprite?.Name + i.Color + i.Type : "") + (c.Enabled ? "" : "(off)"))))
            .ToList();

    /// <summary>
    /// False builds every tree completely before the first is taken; true takes them while some are
    /// built and others still wait.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tree_built_ahead_is_the_tree_built_at_once(bool takenHalfSet)
    {
        var paths = GameCenter.StartOfPlayLayouts().Append("Prefab/UI/Popup/StartAnimationPanel").ToList();
        // The reference pictures come from trees built on demand, so they must be taken before
        // BuildAhead is called. The closing ToList matters: Select is lazy, and without it the
        // trees would be built only when fresh is first read, after the queue has been filled.
        var fresh = paths.Select(p =>
        {
            var n = Host.Layouts.Instantiate(p, null);
            var picture = Picture(n);
            n.Destroy();
            return picture;
        }).ToList();

        Host.Layouts.BuildAhead(paths);
        if (takenHalfSet)
        {
            // A frame's share at a time, taken while some trees are built and only partly set, others not built.
            for (var i = 0; i < paths.Count; i++) Host.Layouts.WorkAhead(0.2);
            // Both counts must be above zero, or the case would not cover the mixture of built and
            // waiting trees it is about.
            Assert.True(Host.Layouts.WaitingToBuildAhead > 0);
            Assert.True(Host.Layouts.BuiltAhead > 0);
            // Remembered now because taking the trees brings BuiltAhead down to zero.
            var built = Host.Layouts.BuiltAhead;
            for (var i = 0; i < paths.Count; i++)
            {
                var n = Host.Layouts.Instantiate(paths[i], null);
                Assert.Equal(fresh[i], Picture(n));
                n.Destroy();
            }
            Assert.Equal(0, Host.Layouts.BuiltAhead);
            Assert.True(Host.Layouts.WaitingToBuildAhead > 0); // the rest are built for a later use
            // WorkAhead returns true while work is left, so the empty loop runs the queue dry.
            while (Host.Layouts.WorkAhead(100)) { }
            Assert.Equal(0, Host.Layouts.WaitingToBuildAhead);
            // Asking for a tree that was not built yet does not remove it from the queue. With 10
            // paths of which 3 were built, those 3 are used up and the other 7 are built
            // afterwards.
            Assert.Equal(paths.Count - built, Host.Layouts.BuiltAhead);
            return;
        }
        // One call builds one tree and returns true; with nothing left it returns false, which the
        // next line checks.
        for (var i = 0; i < paths.Count; i++) Assert.True(Host.Layouts.BuildNextAhead());
        Assert.False(Host.Layouts.BuildNextAhead());
        Assert.Equal(paths.Count, Host.Layouts.BuiltAhead);
        for (var i = 0; i < paths.Count; i++)
        {
            var n = Host.Layouts.Instantiate(paths[i], null);
            Assert.Equal(fresh[i], Picture(n));
            n.Destroy();
        }
        Assert.Equal(0, Host.Layouts.BuiltAhead);
    }

    [Fact]
    public void Start_of_play_takes_every_tree_built_while_the_title_was_up()
    {
        Launch();
        var started = false;
        GameWarmup.StartOnHost(Host, () => started = true);
        Frames(1);
        Assert.True(started);
        // Bounded at 100 frames, so that a queue that stops moving fails the assertion below and
        // does not hang the run.
        for (var i = 0; i < 100 && Host.Layouts.WaitingToBuildAhead > 0; i++) Frames(1);
        Assert.Equal(0, Host.Layouts.WaitingToBuildAhead);
        Assert.Equal(GameCenter.StartOfPlayLayouts().Count(), Host.Layouts.BuiltAhead);
        // The spine's popups were made, hidden, while the title stayed as it was.
        Assert.NotNull(Host.Find("GameCenter/StartAnimationPanel"));
        Assert.False(Host.Find("GameCenter/StartAnimationPanel")!.ActiveSelf);
        Assert.False(Host.Find("GameCenter/MessagePanel")!.ActiveSelf);
        Assert.Null(Spine.player);

        Click(P("StartScene/Btns/btnStart"));
        Click(P("StartScene/Difficulty/BG/List/btneasy"));
        PageThroughStory();
        // Zero again means the start of play used each prepared tree, and none was built in vain.
        Assert.Equal(0, Host.Layouts.BuiltAhead);
        Assert.True(Spine.homeFrame!.IsActive());
    }

    [Fact]
    public void The_save_texts_warm_up_writes_no_file_and_touches_no_game()
    {
        Launch();
        // Sorted because the order of GetFiles is not guaranteed. The folder may not exist yet,
        // which counts as no files.
        var before = Directory.Exists(DataFolders.WritableRoot)
            ? Directory.GetFiles(DataFolders.WritableRoot, "*", SearchOption.AllDirectories).Order().ToList()
            : new List<string>();
        var ring = PlayerInfo.bankData;
        // A copy is needed: the ring must stay the same object, so comparing it with itself would
        // hide a change to its content.
        var snapshots = ring.Data.ToList();
        GameWarmup.SaveTexts();
        // A write the warm-up had only queued would be missing from the second listing without
        // this wait.
        RWLocalFile.WaitForQueuedWrites();
        Assert.Same(ring, PlayerInfo.bankData);
        Assert.Equal(snapshots, PlayerInfo.bankData.Data);
        var after = Directory.Exists(DataFolders.WritableRoot)
            ? Directory.GetFiles(DataFolders.WritableRoot, "*", SearchOption.AllDirectories).Order().ToList()
            : new List<string>();
        Assert.Equal(before, after);
        Assert.Null(PlayerInfo.Instance);
        Assert.Null(Spine.player);
    }

    /// <summary>
    /// The flags live in a class of their own because reading a static field of Untouched or Holder
    /// could itself run the initialiser being watched.
    /// </summary>
    private static class Seen
    {
        public static bool UntouchedInitialised;
        public static bool HolderInitialised;
    }

    private static class Untouched
    {
        private static readonly int Factor = Init();

        private static int Init()
        {
            Seen.UntouchedInitialised = true;
            return 2;
        }

        /// <summary>
        /// Reads a static field of its own class and one of a generic class over a struct, so
        /// compiling it involves both types while only calling it needs their values.
        /// </summary>
        public static int Twice(int x) => x * Factor * Holder<Sample>.One;
    }

    private static class Holder<T>
    {
        public static readonly int One = Init();

        private static int Init()
        {
            Seen.HolderInitialised = true;
            return 1;
        }
    }

    [Fact]
    public void Compiling_ahead_runs_no_code_of_the_types_it_compiles_nor_of_the_generic_code_they_use()
    {
        // Static initialisers run once per process, so the two False checks hold only as long as
        // no other test uses Untouched or Holder<Sample>.
        Assert.True(CodeWarmup.Prepare(new[] { typeof(Untouched) }) >= 2);
        Assert.False(Seen.UntouchedInitialised);
        Assert.False(Seen.HolderInitialised);
        // 3 * 2 * 1 = 6. This first real call is what runs both initialisers, so it has to follow
        // the False checks.
        Assert.Equal(6, Untouched.Twice(3));
        Assert.True(Seen.UntouchedInitialised);
        Assert.True(Seen.HolderInitialised);
    }

    public struct Sample
    {
        public int Value;
    }

    private interface IShape
    {
        int Corners();
    }

    private sealed class Square : IShape
    {
        public int Corners() => 4;
    }

    private class Polygon
    {
        public virtual int Corners() => 0;
    }

    private sealed class Triangle : Polygon
    {
        public override int Corners() => 3;
    }

    /// <summary>Generic code over a value type, after instructions of every operand size (a switch, long and double
    /// constants): a misread instruction would lose the calls after it.</summary>
    private static class UsesGenerics
    {
        public static int Run(int pick)
        {
            var big = 1L << 40;
            var half = 0.5;
            switch (pick)
            {
                case 0: big++; break;
                case 1: half += 1; break;
                case 2: big--; break;
            }
            var list = new List<Sample> { new() { Value = pick } };
            var kept = list.Where(s => s.Value >= 0).ToList();
            var pairs = new List<(int, float?)> { (pick, null) };
            // For a pick of 1, half becomes 1.5 and the sum is 1 + 1 + 1 + 1 = 4. A pick of 2
            // gives 2, because one less than 1 << 40 shifts down to 0.
            return kept.Count + pairs.Count + (int)(big >> 40) + (int)half;
        }
    }

    [Fact]
    public void Compiled_ahead_the_first_calls_compile_nothing_more_overrides_and_generic_code_over_value_types_included()
    {
        // The lambda in Run is held in a type nested inside UsesGenerics, so the nested types of
        // each match are added too.
        var types = typeof(WarmupTests).GetNestedTypes(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)
            .Where(t => t == typeof(Square) || t == typeof(Triangle) || t == typeof(Polygon) || t.DeclaringType == typeof(WarmupTests) && t.Name.StartsWith(nameof(UsesGenerics)))
            .SelectMany(t => t.GetNestedTypes(System.Reflection.BindingFlags.NonPublic).Append(t))
            .ToList();
        CodeWarmup.Prepare(types);
        IShape square = new Square();
        Polygon triangle = new Triangle();
        // Counts this thread alone, so compilation elsewhere does not disturb it. The two objects
        // are created beforehand, which keeps their constructors out of the count.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var corners = square.Corners() + triangle.Corners();
        var used = UsesGenerics.Run(1);
        // Taken before the assertions, whose own generic code may need compiling.
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal((7, 4), (corners, used));
        Assert.Equal(0, compiled);
    }

    /// <summary>
    /// The rows show the rule: whole end sizes stand as they are, the fixed steps between them
    /// follow, and an upper end that lies between two steps adds the next step, as 88 adds 96 and
    /// 34 adds 36. The fractional 16.5 is itself left out, and a start of 0 needs nothing.
    /// </summary>
    [Theory]
    [InlineData(28f, 28f, new[] { 28 })]
    [InlineData(44f, 88f, new[] { 44, 48, 56, 64, 72, 80, 88, 96 })]
    [InlineData(17f, 34f, new[] { 17, 18, 20, 24, 28, 32, 34, 36 })]
    [InlineData(16.5f, 20f, new[] { 18, 20 })]
    [InlineData(88f, 176f, new[] { 88, 96, 112, 128, 160, 176, 192 })]
    [InlineData(0f, 10f, new int[0])]
    public void A_zoom_needs_the_glyph_sizes_its_in_between_sizes_are_drawn_from(float from, float to, int[] expected)
    {
        Assert.Equal(expected, FontSizes.Between(from, to));
        // Every size of the zoom is drawn from one of them (but a size that happens to be whole, drawn crisp at its own).
        for (var s = from; s <= to && from > 0; s += 0.37f)
            if (MathF.Abs(s - MathF.Round(s)) >= 0.02f) Assert.Contains(FontSizes.Resolve(s).Base, expected);
    }
}
