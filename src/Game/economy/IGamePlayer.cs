namespace Game;

/// <summary>
/// The player root as the hospital, the robots and the adverts use it. The player object of the
/// running game implements it (each member forwards to the player's own field or operation of the
/// same meaning) and hands itself to the models it builds.
/// </summary>
public interface IGamePlayer
{
    /// <summary>The game date (midnight of the current in-game day).</summary>
    DateTime time { get; }

    /// <summary>The per-game settings and flags.</summary>
    PlaySetting setting { get; }

    /// <summary>The pending money advert was asked for by the auction hall (its grant resumes the auction).</summary>
    bool lookAdRewar { get; set; }

    /// <summary>The real-world date of the last refill of the daily free-advert quota; null when there was none.</summary>
    SaveTime? PassAdTime { get; set; }

    HospitalManage? hospital { get; }

    RobotManager? robotManage { get; }

    AwardManage? awradManage { get; }

    /// <summary>Debits personal money; false and no change when the money does not cover it.</summary>
    bool UseMoney(double m);

    /// <summary>Credits personal money (a negative amount lowers it).</summary>
    void GetMoney(double m);

    /// <summary>The personal money.</summary>
    double GetAllUseMoney();

    /// <summary>The charm of the collection.</summary>
    int GetCharm();

    /// <summary>The count of an item in the collection, 0 when absent.</summary>
    float GetCollectNum(string id);

    /// <summary>Takes items out of the collection without using them; false and no change when fewer are held.</summary>
    bool TakeCollect(string id, float num);

    /// <summary>Uses a collection item by the item's own rule (heart pills, skip-advert cards, …).</summary>
    bool UseCollect(string id, int num);

    /// <summary>Adds items to the collection (with its history entry and the charm redraw).</summary>
    void AddCollect(string id, int num);

    /// <summary>Draws new international trade offers.</summary>
    void UpdataTradeDate();

    /// <summary>A message-log entry and, by its id and type, its dialog (the message log's own rule).</summary>
    void AddMessage(string text, MessageType type, string id, Action? action, params string[] parameters);

    /// <summary>The achievement hooks of a won game that come before the winning story, in their order.</summary>
    void RaisePassedGameHooks();

    /// <summary>The achievement hook of a won game that comes after the winning story (difficulty + 1).</summary>
    void RaiseGamePass(int level);
}

/// <summary>
/// The per-install record kept across games, as the advert and platform code use it. The
/// achievement keeper implements it and puts itself into <see cref="GameLinks.Install"/>.
/// </summary>
public interface IInstallRecord
{
    /// <summary>The record itself; fields are read and written on it directly, then <see cref="Save"/> writes it.</summary>
    Achieves Record { get; }

    /// <summary>Writes the per-install record.</summary>
    void Save();

    /// <summary>The time-chicken charges.</summary>
    int GetTimeBackTimes();

    /// <summary>One more time-chicken charge; returns the new count.</summary>
    int AddTimeBackTimes();
}
