using Game;
using Tests.Spine;

namespace Tests.Platform;

/// <summary>
/// A new game started by the real spine, with a fresh platform bridge whose video the test ends; the bridge and the
/// install record go with the test, so the cards and charges granted in it reach no later test.
/// </summary>
public abstract class RunningGameTest : SpineTest
{
    protected readonly FakeVideo Video = new();
    protected readonly PlayerInfo P;

    protected RunningGameTest()
    {
        P = StartNewGame();
        AndroidSDK.GetSinagle().Video = Video;
    }

    protected AchievesManage Install => AchievesManage.Current!;
}
