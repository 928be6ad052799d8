/*
 * Tests the newspaper story popup, which opens a new game and closes a won or lost one. StoryTests
 * takes the popup from the spine, opens it with ShowStart, ShowEnd or ShowOver and turns its pages
 * through Next(), which lets the zoom finish before it clicks. GameEndStoryTests reaches the same
 * popup from a running game, through the father's death or the win, and follows it back to the
 * start-up scene. Both compare the headlines with StoryExpectations.
 */
using Engine;
using Game;
using Tests.Spine;
using Xunit;

namespace Tests.Shell;

/// <summary>The story popup from the game spine, paged through by clicks on it.</summary>
public class StoryTests : SpineTest
{
    /// <summary>
    /// Reading the spine's property creates the popup if there is none or the last one was
    /// destroyed. Tests therefore keep it in a local variable; reading this again after the story
    /// ended could give a new popup.
    /// </summary>
    private StartAnimationPanel Story => (StartAnimationPanel)Center.newPaperPanel!;

    private static List<string> Headlines(StartAnimationPanel p) => p.newPapers.Select(n => n.labtitle!.Text).ToList();

    /// <summary>
    /// Looks at each page's own switch, so pages lying covered under a later one still count as
    /// shown.
    /// </summary>
    private static List<Node> ShownPages(StartAnimationPanel p) => p.newPapers.Select(n => n.Node).Where(n => n.ActiveSelf).ToList();

    /// <summary>One click on the popup after its page has settled.</summary>
    private void Next(StartAnimationPanel p)
    {
        // 0.7 seconds outlast the zoom of a page; a click after only 0.3 seconds is ignored.
        Ui.Advance(0.7f);
        Ui.Click(p.Node);
    }

    /// <summary>
    /// The accepted clicks are counted here: three turn to pages 2, 3 and 4, the fourth opens the
    /// notice, the fifth starts the signature and the sixth starts play.
    /// </summary>
    [Fact]
    public void The_opening_story_pages_through_the_notice_and_the_signature_to_a_new_game()
    {
        var p = Story;
        Unit.nowDifficulty = DifficultyMode.Hard;
        p.ShowStart();
        Assert.Equal(new[] { DifficultyMode.Hard }, TablesLoaded); // when it opens, not when it ends
        Assert.Equal(StoryExpectations.Opening, Headlines(p));
        Assert.Equal("Z氏集团破产,董事长重症昏迷,仅留独子一间食品工厂", p.newPapers[3].labtitle!.Text);
        Assert.Single(ShownPages(p));

        // A click during the zoom does nothing.
        Ui.Advance(0.3f);
        Ui.Click(p.Node);
        Assert.Single(ShownPages(p));
        // During the zoom the popup waits for no click, which is why the one just made is lost.
        Assert.Null(p.WaitingFor);

        for (int page = 2; page <= 4; page++)
        {
            Next(p);
            Assert.Equal(page, ShownPages(p).Count); // the pages before stay under it
        }
        Assert.False(p.TongZhiDan!.ActiveSelf);
        Next(p);
        Assert.True(p.TongZhiDan.ActiveSelf);
        Assert.Null(Center.player);

        var signature = p.TongZhiDan.Require("Name").RequireComponent<Image>();
        Assert.Equal(0, signature.FillAmount);
        // Signing is an animation of the fill from 0 to 1. It is partly done 0.4 seconds after
        // this click and complete after 1.1 seconds, and only then does WaitingFor become "play".
        Next(p);
        Ui.Advance(0.4f);
        Assert.InRange(signature.FillAmount, 0.05f, 0.95f);
        Ui.Click(p.Node); // still signing: nothing
        Assert.Null(Center.player);
        Ui.Advance(0.7f);
        Assert.Equal(1, signature.FillAmount);
        Assert.Equal("play", p.WaitingFor);

        Ui.Click(p.Node);
        Assert.NotNull(Center.player);
        Assert.Equal(Unit.StartTime, Center.player!.time);
        Assert.False(p.IsAlive);
        // Still a single entry: starting play must not load the difficulty's tables a second time.
        Assert.Equal(new[] { DifficultyMode.Hard }, TablesLoaded);
    }

    [Fact]
    public void The_opening_pages_are_dated_on_the_first_day_with_each_paper_s_own_first_issue()
    {
        var p = Story;
        p.ShowStart();
        // On the first day the issue number is the paper's own startShape with nothing added.
        foreach (var page in p.newPapers)
            Assert.Equal("考拉70年1月1日  第" + page.startShape + "期", page.labtime!.Text);
        Assert.Equal(4, p.newPapers.Select(n => n.startShape).Distinct().Count());
    }

    /// <summary>Where a label's glyphs are drawn: its laid-out lines placed in its box by its alignment.</summary>
    private static Rect TextBox(Label label)
    {
        // World y grows upwards, so the top edge of the text is found first and the height is
        // subtracted at the end. The width limit has to match the one in Lines(), or the two would
        // disagree about where a text wraps.
        var r = label.Node.WorldRect;
        var layout = label.GetLayout(label.Wrap ? r.Width + 0.5f : float.PositiveInfinity, label.FontSize);
        // A wrapped text cannot be wider than its box, but an unwrapped one may stick out of it,
        // and that overhang has to count as drawn.
        float w = MathF.Min(layout.Width, label.Wrap ? r.Width : float.PositiveInfinity), h = layout.Height;
        var a = label.Alignment;
        // Example for the middle alignments: in a box from 0 to 100 a text 40 high gets its top at
        // 50 + 20 = 70 and so reaches down to 30.
        float top = a is TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight ? r.YMax
            : a is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight ? r.Y + h
            : r.Y + r.Height / 2 + h / 2;
        float x = a is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? r.X
            : a is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? r.XMax - w
            : r.X + (r.Width - w) / 2;
        // The glyphs, without the leading above the first line and below the last.
        var leading = MathF.Max(0, layout.LineHeight - label.FontSize) / 2;
        return new Rect(x, top - h + leading, w, MathF.Max(0, h - 2 * leading));
    }

    private static int Lines(Label label) =>
        label.GetLayout(label.Wrap ? label.Node.WorldRect.Width + 0.5f : float.PositiveInfinity, label.FontSize).Lines.Count;

    [Fact]
    public void No_text_of_a_newspaper_or_the_notice_runs_into_another()
    {
        var p = Story;
        p.ShowStart();
        // Three clicks bring up the remaining papers, the fourth the notice and the fifth its
        // signature, so all five sheets are active when they are measured.
        for (int i = 0; i < 5; i++) Next(p);
        Ui.Advance(0.7f);
        var sheets = p.newPapers.Select(n => n.Node).Append(p.TongZhiDan!).ToList();
        Assert.All(sheets, s => Assert.True(s.ActiveSelf));
        var clashes = new List<string>();
        // Labels are compared only within one sheet, because the sheets lie on top of each other
        // and overlap by design.
        foreach (var sheet in sheets)
        {
            var texts = sheet.Descendants(true)
                // Single lines: the headless measures of wrapped paragraphs run longer than the real font's.
                .Where(n => n.ActiveInHierarchy && n.GetComponent<Label>() is { Text.Length: > 0 } l && Lines(l) == 1)
                .Select(n => (n.Path, Box: TextBox(n.GetComponent<Label>()!))).ToList();
            // Starting j after i tests each pair once and never a label against itself.
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    if (texts[i].Box.Overlaps(texts[j].Box)) clashes.Add(texts[i].Path + " runs into " + texts[j].Path);
        }
        // The clashes are collected first so that one failing run lists all of them.
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void The_winning_story_carries_the_game_date_deletes_the_saves_and_ends_the_run_after_its_last_page()
    {
        var player = StartNewGame();
        // The issue number grows by one a day from 1 January 1970. To 1 March 1975 that is five
        // years with one leap day, 1826 days, plus 31 and 28, which gives the 1885 added to
        // startShape below.
        player.time = new DateTime(1975, 3, 1);
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllText(SavePath("SaveFile.sav"), "x");
        File.WriteAllText(SavePath("SaveFile.bank"), "x");
        var p = Story;

        p.ShowEnd();

        // Both save files are gone as soon as the story opens, before any page is turned, so
        // leaving the game during the story cannot bring the run back.
        Assert.False(File.Exists(SavePath("SaveFile.sav")));
        Assert.False(File.Exists(SavePath("SaveFile.bank")));
        Assert.Equal(StoryExpectations.Winning, Headlines(p));
        foreach (var page in p.newPapers)
            Assert.Equal("考拉75年3月1日  第" + (1885 + page.startShape) + "期", page.labtime!.Text);
        // Three clicks reach the fourth page with the spine still alive; the next one destroys it
        // and loads the start-up scene.
        for (int i = 0; i < 3; i++) Next(p);
        Assert.Equal(4, ShownPages(p).Count);
        Assert.True(Center.IsAlive);

        Next(p);

        Assert.False(Center.IsAlive);
        Assert.False(p.IsAlive);
        Assert.Equal(SceneName.Init, Host.Scenes.Current);
        Assert.False(p.TongZhiDan!.ActiveSelf); // no notice after an ending
    }

    [Fact]
    public void The_winning_story_goes_on_when_there_is_no_save_to_delete()
    {
        StartNewGame();
        Assert.False(File.Exists(SavePath("SaveFile.sav")));
        var p = Story;
        p.ShowEnd();
        Assert.Single(ShownPages(p));
    }

    /// <summary>
    /// The averages are 30, 55, none, 19.5 and 49.5. Those of 19.5 and below give version 3, 30 and
    /// 49.5 give version 2, and 55 gives version 1. The empty row covers a hospital with no skill
    /// left to average.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 30, 50 }, 2)]
    [InlineData(new[] { 60, 50 }, 1)]
    [InlineData(new int[0], 3)]
    [InlineData(new[] { 19, 20 }, 3)]
    [InlineData(new[] { 49, 50 }, 2)]
    public void The_game_over_version_follows_the_average_hospital_level_without_skill_104(int[] levels, int version)
    {
        var player = StartNewGame();
        var skills = player.hospital.skillItem;
        skills.Clear();
        for (int i = 0; i < levels.Length; i++) skills["9" + i] = new HospitalSkill { Id = "9" + i, Lv = levels[i] };
        // Level 500 would lift the average of any row far above 55, for example 19 and 20 to about
        // 180, so counting this skill would show up as version 1.
        skills["104"] = new HospitalSkill { Id = "104", Lv = 500 };
        var p = Story;

        p.ShowOver();

        var expected = version switch { 1 => StoryExpectations.GameOver1, 2 => StoryExpectations.GameOver2, _ => StoryExpectations.GameOver3 };
        Assert.Equal(expected, Headlines(p));
        // All three versions open with the same obituary; they differ on the second and third
        // pages.
        Assert.Equal("讣告：前任Z氏集团董事长辞世", p.newPapers[0].labtitle!.Text);
    }

    [Fact]
    public void The_game_over_story_ends_the_run_after_its_fourth_page()
    {
        StartNewGame();
        var p = Story;
        p.ShowOver();
        for (int i = 0; i < 3; i++) Next(p);
        Assert.True(Center.IsAlive);
        Next(p);
        Assert.False(Center.IsAlive);
        Assert.Equal(SceneName.Init, Host.Scenes.Current);
    }

    [Fact]
    public void The_spine_creates_the_popup_once_and_anew_after_it_was_destroyed()
    {
        var first = Story;
        Assert.Same(first, Center.newPaperPanel);
        Assert.False(first.Node.ActiveSelf);
        // Destroying the popup must also make the spine's property give a new one, since a
        // destroyed panel could not be shown again.
        first.Node.Destroy();
        Assert.NotSame(first, Center.newPaperPanel);
    }
}

/// <summary>The two ends of a running game, from the models' own roads to the newspapers and the start-up scene.</summary>
public class GameEndStoryTests : SpineTest
{
    /// <summary>
    /// Searches the spine's children instead of reading newPaperPanel, which would create the
    /// popup. Null here means that the game itself never opened a story.
    /// </summary>
    private StartAnimationPanel? Story => Center.Node.Children.Select(n => n.GetComponent<StartAnimationPanel>()).FirstOrDefault(s => s != null);

    private void PageThrough(StartAnimationPanel story)
    {
        // Three clicks reach the fourth page and the fourth click ends the run.
        for (int i = 0; i < 4; i++)
        {
            Ui.Advance(0.7f);
            Ui.Click(story.Node);
        }
    }

    [Fact]
    public void The_father_s_death_leads_through_its_dialogs_to_the_game_over_story_and_back_to_the_start()
    {
        var p = StartNewGame();
        PlayOneDay(); // a day's save on the disk
        CloseDialogs();
        // Makes sure that a save exists, or the check for its deletion below would prove nothing.
        Assert.True(RWLocalFile.IsHaveFile(SavePath("SaveFile.sav")));
        // With no health left, the change to the next day brings the father's death.
        p.hospital.hosHp = 0;
        Center.GOToNextDay();
        Ui.Advance(0.3f);
        // The day's other news can lie in front of the death notice, so dialogs are hidden one by
        // one until its text is on top.
        DrainQueue();
        while (Hint.ShowStack.Count > 0 && !DialogText.StartsWith("父亲因病去世")) Hint.HideView(); // the day's other news

        Assert.True(DialogShown);
        Assert.StartsWith("父亲因病去世", DialogText);
        Press(DialogButtons[0]);
        Assert.Equal("游戏结束", DialogTitle);
        Assert.Equal("很遗憾，父亲因病去世", DialogText);
        Press("确定"); // the button leaves its dialog open: in the game the story opens in front of it
        // Sorting order -1 puts the dialog that stays open behind the story, so that the clicks in
        // PageThrough land on the story.
        Ui.Find("Canvas").GetComponent<Canvas>()!.SortingOrder = -1;

        var story = Story!;
        Assert.True(story.Node.ActiveSelf);
        // False marks an ending; the opening story sets it to true.
        Assert.False(story.isStart);
        Assert.Equal(StoryExpectations.GameOver3, story.newPapers.Select(n => n.labtitle!.Text));
        Assert.False(RWLocalFile.IsHaveFile(SavePath("SaveFile.sav")));
        Assert.False(RWLocalFile.IsHaveFile(SavePath("SaveFile.bank")));
        Assert.True(Center.GamePause);

        PageThrough(story);
        Assert.False(Center.IsAlive);
        Assert.Equal(SceneName.Init, Host.Scenes.Current);
    }

    [Fact]
    public void The_win_shows_the_winning_story_which_deletes_the_saves()
    {
        var p = StartNewGame();
        PlayOneDay();
        CloseDialogs();
        Assert.True(RWLocalFile.IsHaveFile(SavePath("SaveFile.sav")));
        p.robotManage.WinningEnd();
        CloseDialogs(); // the achievements of a won game (the test's dialog sits above the spine's screens)

        var story = Story!;
        Assert.True(story.Node.ActiveSelf);
        Assert.Equal(StoryExpectations.Winning, story.newPapers.Select(n => n.labtitle!.Text));
        Assert.False(RWLocalFile.IsHaveFile(SavePath("SaveFile.sav")));
        Assert.False(RWLocalFile.IsHaveFile(SavePath("SaveFile.bank")));
        PageThrough(story);
        Assert.Equal(SceneName.Init, Host.Scenes.Current);
    }
}

/// <summary>The headlines of the five stories, page 1 to 4, as the story texts are written.</summary>
internal static class StoryExpectations
{
    /// <summary>
    /// The comparison goes page by page and includes the line breaks, so order and breaks must
    /// match the story texts exactly.
    /// </summary>
    public static readonly string[] Opening =
    {
        "各国股价、房价震荡！财务部：\n绝无次贷危机可能",
        "制造业大规模裁员!\n次贷危机是如何形成的.",
        "考拉市首富Z氏董事长：\n相信国家能够渡过难关!!!",
        "Z氏集团破产,董事长重症昏迷,仅留独子一间食品工厂",
    };

    public static readonly string[] Winning =
    {
        "前任Z氏集团董事长日前康复出院\n医疗奇迹！",
        "诺和平奖得主公布：\n推进医疗科技的商业巨子",
        "巨浪中的舵手：\nZ氏集团沉浮纪",
        "Z氏集团董事长急流勇退，\n商界传奇归隐田园",
    };

    /// <summary>
    /// Pages two and three are those of the winning story; only the first and last tell of the
    /// death and the succession.
    /// </summary>
    public static readonly string[] GameOver1 =
    {
        "讣告：前任Z氏集团董事长辞世",
        "诺和平奖得主公布：\n推进医疗科技的商业巨子",
        "巨浪中的舵手：\nZ氏集团沉浮纪",
        "Z氏集团董事长宣布隐退，\n继任者由董事会选定",
    };

    public static readonly string[] GameOver2 =
    {
        "讣告：前任Z氏集团董事长辞世",
        "医疗机构回应收费高昂：\n成本提升，迫不得已",
        "行业解密：职业经理人\n如何帮助企业提高效益",
        "Z氏集团董事长宣布隐退，\n继任者由董事会选定",
    };

    /// <summary>The game-over version for little hospital research (a new game has none).</summary>
    public static readonly string[] GameOver3 =
    {
        "讣告：前任Z氏集团董事长辞世",
        "如无资本注入，\n医疗科技未来数年将无寸进",
        "经济危机下的民生：\n覆巢之下焉有完卵",
        "Z氏集团董事长宣布隐退，\n继任者由董事会选定",
    };
}
