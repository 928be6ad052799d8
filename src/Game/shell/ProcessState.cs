namespace Game;

/// <summary>
/// The game's process-wide state, listed in one place: every static of the game that changes while it runs (the
/// singletons of the spine, the player, the registry and the bridge, the links of the models, the table and bundle
/// caches, the icon caches, the clocks and their queues, the file layer and the save queue, the random generator,
/// the globals of <see cref="Unit"/>). <see cref="Reset"/> puts all of it back as a fresh process has it; the tests
/// call it around every test and the headless tools before a run, so nothing of one run reaches the next. A static
/// added to the game is added here too: a test fails on a changing static that the reset leaves as it was.
/// </summary>
public static class ProcessState
{
    /// <summary>Everything back to a fresh process's state (queued save writes are waited for first).</summary>
    public static void Reset()
    {
        // persistence and configuration
        RWLocalFile.ResetProcessState();
        XmlLoad.ResetProcessState();
        ABLoad.ResetProcessState();
        AssetsLoadScript.ResetProcessState();
        DifficultyTables.ResetProcessState();
        VersionAsseats.Current = new();
        RandomTool.ResetProcessState();
        Unit.ResetProcessState();

        // the shell
        TickManage.ResetProcessState();
        RealTime.ResetProcessState();
        GameCenter.Single = null;
        ObjectManage.ResetProcessState();
        GameLinks.Spine = null;
        GameLinks.Install = null;
        GameLinks.Player = null;
        GameLinks.Adverts = null;
        PopupUIbase.actionStack = null;
        PopupUIbase.maskSprite = null;
        ButtonExtend.gnaeralAc = null;
        MusicManage.ResetProcessState();
        MessageManage.ResetProcessState();
        MessagePanel.ResetProcessState();
        GameIcons.ResetProcessState();
        IconPictures.ResetProcessState();
        InitScene.ResetProcessState();
        BlacklistMgr.Instance = null;

        // the economy and the investments
        PlayerInfo.ResetProcessState();
        StockListDemoClass.Instance = null;

        // the platform
        AndroidSDK.ResetProcessState();
        PlatformSettings.Reset();
    }
}
