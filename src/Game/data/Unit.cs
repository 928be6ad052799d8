namespace Game;

/// <summary>Game-wide constants and the run-time globals (main thread only).</summary>
public static class Unit
{
    // special item ids
    public const string lifeUp = "200";
    public const string hpMed = "200";
    public const string littleHpMep = "201";
    public const string invitation = "300";
    public const string refeshBuild = "301";
    public const string foodBuildCard = "401";
    public const string costumeBuilCard = "402";
    public const string electricBuilCard = "403";
    public const string carBuilCard = "404";
    public const string WarehouseCard = "405";
    public const string stockcattleCard = "406";
    public const string stockbearCard = "407";
    public const string quantumBuilCard = "408";
    public const string spaceflightBuilCard = "409";
    public const string smartBuilCard = "410";
    public const string dockBuilCard = "411";
    public const string NiushiCard = "412";
    public const string XiongshiCard = "413";
    public const string skipad = "414";
    public const string overskipad = "415";
    public const string angelmoney = "416";
    public const string hpbox = "417";
    public const string timeback = "418";
    public const string indinvitation = "419";
    public const string timespeed = "420";
    public const string Treasurecard = "421";
    public const string Revenue = "422";

    // sounds
    public const string BtnMusic = "audio/Click";
    public const string bgMusic = "audio/bg";
    public const string PageMusic = "audio/Pop";

    // limits
    public const int MaxBankDay = 30;
    public const int GameEndLv = 50;
    public const int GameOver1 = 50;
    public const int GameOver2 = 20;
    public const int offsetYear = 1900;
    public const string difficultKey = "difficulty";
    public const string firstpackageAchieveID = "1402";

    // advert rewards
    public const long AwardMoney = 100;
    public const int AwardHp = 20;
    public const int AwardHpLateDay = 1;
    public const int AwardBackTime = 5;
    public const int ad_SpeedTimes = 5;
    public const int AwardTreasurecard = 1;
    public const int AwardNiuShiCard = 3;
    public const int AwardXiongShiCard = 3;
    public const int AwardTradeCard = 1;
    public const int AwardInvitation = 1;
    public const int mednum = 1;

    // advert cooldowns in game days
    public const int Cd_AwardHp = 6;
    public const int CD_awardMoney = 7;
    public const int Cd_timeBack = 4;
    public const int Cd_Speed = 4;
    public const int CD_awardFubao = 7;
    public const int Cd_Revenue = 4;
    public const int CD_Treasurecard = 1;
    public const int CD_NiuShiCard = 2;
    public const int CD_XiongShiCard = 2;
    public const int CD_TradeCard = 2;

    // advert placement keys
    public const string adwardIdMoney = "lorvu_1";
    public const string adwardIdHP = "lorvu_2";
    public const string adwardIdBack = "lorvu_3";
    public const string adwardIdInvitation = "lorvu_4";
    public const string adwardIdspeed = "lorvu_5";
    public const string adwardIdlifeUP = "lorvu_6";
    public const string adwardIdrobat = "lorvu_7";
    public const string adwardIdFubao = "lorvu_8";
    public const string adwardIdRevenue = "lorvu_9";

    /// <summary>The application's version text ("major.minor.build" of the game assembly).</summary>
    public static readonly string AppVersion = VersionText();

    /// <summary>The version text shown by the title screen and the collection page.</summary>
    public static string showvision = null!;

    /// <summary>The channel id of the game-server requests.</summary>
    public static string channel_id = null!;

    /// <summary>The current difficulty.</summary>
    public static DifficultyMode nowDifficulty;

    /// <summary>Chinese digits, digit n at index n (year numbers of the head-up display).</summary>
    public static readonly string[] NumUnit = { "〇", "一", "二", "三", "四", "五", "六", "七", "八", "九" };

    /// <summary>The first day of the in-game calendar: 1 January 1970, midnight.</summary>
    public static readonly DateTime StartTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The reply data of the game-server login (stays empty: no reply ever arrives).</summary>
    public static Dictionary<string, object?> loginData = null!;

    /// <summary>The company type chosen to enter the robot race through an advert reward.</summary>
    public static string? nowRobotSelect;

    static Unit() => ResetProcessState();

    /// <summary>The globals as a new process has them.</summary>
    internal static void ResetProcessState()
    {
        showvision = AppVersion + ".6";
        channel_id = "0";
        nowDifficulty = DifficultyMode.Easy;
        loginData = new();
        nowRobotSelect = null;
    }

    private static string VersionText()
    {
        var v = typeof(Unit).Assembly.GetName().Version ?? new Version(1, 0, 0);
        return $"{v.Major}.{v.Minor}.{Math.Max(v.Build, 0)}";
    }
}

/// <summary>The interface text colours.</summary>
public static class ConfigColor
{
    public static readonly Engine.Color Black = Engine.Color.FromBytes(38, 11, 0, 255);
    public static readonly Engine.Color white = Engine.Color.FromBytes(237, 230, 216, 255);
    public static readonly Engine.Color greenColor = Engine.Color.FromBytes(46, 118, 32, 255);
    public static readonly Engine.Color yellow = Engine.Color.FromBytes(224, 180, 96, 255);
    public static readonly Engine.Color red = Engine.Color.FromBytes(178, 56, 56, 255);
}
