using Engine;
using Game;
using Xunit;

namespace Tests.Shell;

/// <summary>
/// The title's road from launch: the shipped layout has <c>isPlay</c> false, so a new game opens the opening story,
/// whose last click starts play; the tutorial follows. The node paths are those of the CI script of the same road.
/// </summary>
public class StoryRoadTests : StartupTest
{
    private const string Story = "GameCenter/StartAnimationPanel";
    private const string DialogOk = "GameCenter/HintPanel/BG/Buttons/Button[1]";

    private void Wait(float seconds) => Frames((int)Math.Ceiling(seconds / 0.02f));

    [Fact]
    public void A_new_game_on_the_story_road_pages_through_the_newspapers_and_the_notice_into_the_tutorial()
    {
        Launch();
        Assert.False(Title.isPlay); // the shipped title layout takes the story road
        Click(P("StartScene/Btns/btnStart"));
        Frames(20);
        int tables = XmlLoad.XmlDic.Count; // the common tables only: the first launch has no difficulty yet
        Click(P("StartScene/Difficulty/BG/List/btnhard"));
        Wait(1);
        Assert.Null(Spine.startScene);
        Assert.Equal(DifficultyMode.Hard, Unit.nowDifficulty);
        Assert.True(XmlLoad.XmlDic.Count > tables); // the difficulty's tables, loaded as the story opens
        var story = Ui.Find(Story).GetComponent<StartAnimationPanel>()!;
        Assert.True(story.isStart);

        for (int i = 0; i < 5; i++)
        {
            Assert.Null(Spine.player);
            Click(Story);
            Wait(0.8f);
        }
        Assert.True(story.TongZhiDan!.ActiveSelf);
        Wait(0.5f);
        Click(Story); // signs
        Wait(1);
        Assert.NotNull(Spine.player);
        Assert.Null(Host.Find(Story));

        Assert.True(IsDialogShown(out var title, out _));
        Assert.Equal("目标", title);
        Click(DialogOk);
        Wait(2);
        var guide = ObjectManage.GM.GetObject<Guide>()!;
        Assert.True(guide.Node.ActiveSelf);
        Assert.Same(Ui.Find("GameCenter/CommpanyList/Scroll View/Viewport/Content/ComItem[1]/Button"), guide.currentTrage);
    }
}
