/*
 * Starts a game on each difficulty and checks what the player meets, in order: the difficulty
 * label, the starting money and company, the goal tip, then the tutorial's spotlight. The tip must
 * be confirmed before the spotlight is looked for.
 */
using Game;
using Xunit;

namespace Tests.Playthrough;

/// <summary>A new game from the title on each difficulty: the opening story, the goal tip and the tutorial's first spotlight.</summary>
public class StartRoadTests : PlaythroughTest
{
    [Theory]
    [InlineData("btneasy", DifficultyMode.Easy, "年(简单)")]
    [InlineData("btnnormal", DifficultyMode.Normal, "年(困难)")]
    [InlineData("btnhard", DifficultyMode.Hard, "年(噩梦)")]
    public void Each_difficulty_starts_through_the_story_with_its_goal_tip_and_the_spotlight_on_the_first_company(
        string button, DifficultyMode difficulty, string label)
    {
        Launch();
        NewGameFromTitle(button);
        Frames(3);
        Assert.Equal(difficulty, Unit.nowDifficulty);
        Assert.Equal(label, ((HomeFrame)Spine.homeFrame!).labDifficult!.Text);
        Assert.Equal(20000, Player.flowMoney);
        Assert.Single(Player.myPLine.productLine);
        Assert.True(IsDialogShown(out var title, out _));
        Assert.Equal("目标", title);
        ClickDialogButton("确定");
        // Gives the spotlight 60 frames to appear after the tip closes.
        Frames(60);
        var guide = ObjectManage.GM.GetObject<Guide>()!;
        Assert.True(guide.Node.ActiveSelf);
        Assert.Equal(P("CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button"), PathOf(guide.currentTrage!));
        Assert.True(Spine.IsPausedBy(PauseReason.Tutorial));
        PutTutorialAway();
        // Checks the overall pause, not just the tutorial's reason, so a pause left over from the
        // goal tip would fail here too.
        Assert.False(Spine.Pause);
    }
}
