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

    /// <summary>A real tap at the centre of the node (laid out first) that must land on it, then the popups' animations.</summary>
    public static void Tap(UiDriver ui, Node node)
    {
        ui.Frames(1);
        var hit = ui.Click(node);
        if (hit == null || !hit.IsDescendantOf(node) && !node.IsDescendantOf(hit))
            throw new InvalidOperationException($"the tap on {node.Path} hit {hit?.Path ?? "nothing"}");
        ui.Advance(0.3f);
    }
}
