using Engine;
using Game;

namespace Tests.Hospital;

/// <summary>What the screen tests of the hospital, the race and research share.</summary>
internal static class ScreenHelpers
{
    /// <summary>Every feature open and every first-use tip seen; the tests that need them otherwise say so.</summary>
    public static void OpenEverything(PlayerInfo player)
    {
        player.unLockManage.UnLockAll();
        foreach (var row in player.unLockManage.firstConfig.dataList)
            if (row.GetValueOrDefault("id") is { } tip) player.unLockManage.data.FirstData.Add(tip);
    }
}
