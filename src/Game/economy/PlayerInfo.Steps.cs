namespace Game;

// The steps of building, loading and saving a game that belong to other features of the game. Each is a partial
// method: the feature that owns the step implements it in its own part of PlayerInfo; a step nobody implements
// does nothing.
public partial class PlayerInfo
{
    /// <summary>
    /// The unlock model: built new (<paramref name="saved"/> null), which opens the features whose day has come and
    /// calls the branch, manager and partner models, or from the saved game's <c>UnlockData</c>.
    /// </summary>
    partial void BuildUnlocks(PlayerData? saved);

    /// <summary>The end of a new game's construction: the per-install record, the snapshot ring and the kept cards.</summary>
    partial void StartNewGameRecords();

    /// <summary>A saved game's record is being loaded, before any model is built: clock counters and difficulty.</summary>
    partial void OnLoadRecord(PlayerData data, bool timeBack);

    /// <summary>Every model of a saved game is built: snapshots, advert quota, kept cards.</summary>
    partial void OnRecordLoaded(PlayerData data, bool timeBack);

    /// <summary>The end of the load constructor: features due but missing in the save, the new-install step.</summary>
    partial void OnGameLoaded();

    /// <summary>The saved-game record is being built: the fields that belong to the spine (clock counters, start time).</summary>
    partial void FillSaveRecord(PlayerData data);

    /// <summary>Starts the rewarded advert that gives a life medicine.</summary>
    partial void StartLifeMedAdvert();
}
