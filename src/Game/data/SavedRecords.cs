namespace Game;

// The records of the save files. Every record is a plain holder of public fields; the
// declaration order is the order of the elements in the saved text and the field names
// are the element names, letter for letter. Members that a new record creates are
// declared non-nullable; everything else that may be absent is nullable.

/// <summary>A calendar date.</summary>
public sealed class SaveTime
{
    public int Year;
    public int Month;
    public int Day;

    public SaveTime() { }

    public SaveTime(int year, int month, int day)
    {
        Year = year;
        Month = month;
        Day = day;
    }
}

/// <summary>The root of a saved game ("SaveFile.sav" and every daily snapshot).</summary>
public sealed class PlayerData
{
    public int NowTick;
    public int NowFarme;
    public string? Name;
    public double FlowMone;
    public double FixedMoney;
    public double HistoryMaxflowmoney;
    public SaveTime? NowTime;
    public List<Warehouse> Warehouses = new();
    public List<ItemPrice> ItemPrice = new();
    public List<StockData> Stock = new();
    public StockListData? stockListData;
    public List<CompanyData> Industry = new();
    public SATData? Satdata;
    public HorseRaceData? HourseRace;
    public BuildManageData? BuildManage;
    public List<MessageData> Message = new();
    public AuctionData? AuctionData;
    public List<Warehouse> CollectData = new();
    public List<HistoryCollect> historyCollects = new();
    public ManagerManageData? Managers;
    public HospitalData? Hospital;
    public PlaySetting? Setting;
    public UnLockData? UnlockData;
    public CoomperatorData? CoomperatorData;
    public RobotRaceData? RobotRaceData;
    public AwardData? AwardData;
    public DifficultyMode Nowdiff;
    public SaveTime? PassAdTime;
    public string? SystmeStartime;
    public List<TradeData> ListTradeData = new();
    public List<CardUse> UsedCards = new();
}

/// <summary>One storeroom or collection entry.</summary>
public sealed class Warehouse
{
    public string? Packetid;
    public string? Itemid;
    public float Num;
    public string? comTypeId;
    public ItemType Type;
}

/// <summary>Today's and the previous prices of one item.</summary>
public sealed class ItemPrice
{
    public string? Id;
    public float BuyPrice;
    public float SellPrice;
    public float LastbuyPrice;
    public float LastsellPrice;
}

/// <summary>One company with its lines.</summary>
public sealed class CompanyData
{
    public List<IndustryData> Industry = new();
    public SaveTime? Time;
    public string? Typeid;
    public StaffInfo? Staffs;
    public double Money;
    public ManagerData? Manager;
    public int MaxBuild;
    public int MaxStaffsForProductLine;
    public int MaxStaffsForMarket;
    public float MaxCapacity;
    public float CurCapacity;
    public int MaxLine;
    public int SellLineCount;
    public int BuyLineCount;
    public CompanyStatisticData OldStatisticData = new();
    public CompanyStatisticData NowStatisticData = new();
}

/// <summary>One production or sales line.</summary>
public sealed class IndustryData
{
    public string? Typeid;
    public string? Proudctid;
    public float Lastplan;
    public StaffInfo? Staffs;
    public SaveTime? StartTime;
    public IndustryType IndutyType;
    public string? Name;
    public double Maintenance;
    /// <summary>-1 open; above 0 days of closing left; 0 closed.</summary>
    public int RemainingDaysForClose = -1;
}

/// <summary>A staff pool: head count and wage per person and day.</summary>
public sealed class StaffInfo
{
    public int Num;
    public int Wages;
}

/// <summary>One day's money totals of a company: expenses (OutNum...) and incomes (InCome...).</summary>
public sealed class CompanyStatisticData
{
    public double OutNumBranch;
    public double OutNumBusiness;
    public double OutNumStaff;
    public double OutNumPurchase;
    public double OutNumManager;
    public double OutNumResearch;
    public double OutNumAssemblyline;
    public double OutNumBuyBranch;
    public double OutNumBuyBusiness;
    public double OutNumBuyManager;
    public double OutNumRecruit;
    public double OutNumTransferout;
    public double InComeNumSale;
    public double InComeAccountIn;
    public double InComeNumSoldBranch;
}

/// <summary>Branch buildings: owned ones and the current market list.</summary>
public sealed class BuildManageData
{
    public List<BuildData> BuyID = new();
    public List<BuildData> ShowID = new();
    public int TodayFee;
    public int LastTodayFee;
    public SaveTime? Time;
}

/// <summary>One branch building.</summary>
public sealed class BuildData
{
    public string? Id;
    public int City;
    public int Road;
    public int HouseNum;
    public string? Com;
    public bool IsSell;
}

/// <summary>Hired professional managers and the talent market.</summary>
public sealed class ManagerManageData
{
    public List<ManagerData> Managers = new();
    public List<ManagerData> TalentMarket = new();
    public SaveTime? TalentTime;
}

/// <summary>One professional manager. <see cref="Likeid"/> holds the daily wage.</summary>
public sealed class ManagerData
{
    public string? Id;
    public SaveTime? LastTime;
    public SaveTime? WorkTime;
    public float Value;
    public string? Com;
    public string? Type;
    public string? Company;
    public int Likeid;
    public int AutoProcurementNum = 1;
}

/// <summary>Business partners: signed contracts and offers.</summary>
public sealed class CoomperatorData
{
    public List<CoomperatorItem> Coomperators = new();
    public List<CoomperatorItem> UnCoomperators = new();
    public int NowRange;
    public SaveTime? Time;
}

/// <summary>One cooperation contract or offer.</summary>
public sealed class CoomperatorItem
{
    public string? Com;
    public string? Itemid;
    public string? Id;
    public string? comTypeId;
}

/// <summary>Opened features, first-use tips shown and the tutorial step.</summary>
public sealed class UnLockData
{
    public List<string> Data = new();
    public List<string> FirstData = new();
    public int GuideStep;
}

/// <summary>One message-log entry.</summary>
public sealed class MessageData
{
    public MessageType Type;
    public SaveTime? Time;
    public string? Content;
}

/// <summary>Settings and flags of one game.</summary>
public sealed class PlaySetting
{
    public bool IsAuto;
    public int Speed2;
    public int Speed4;
    public bool HouseAttention;
    public bool BuildAttention;
    public bool AuctionAttion;
    public bool CooperationAttention;
    public bool AwardAttention;
    public bool ManagerAttention;
    public bool RobotTechAttention;
    public int SpeedTime;
    public bool IsGetLifeMed;
    public int PassAdNum;
    public bool Userevenue;
    public List<AdNumData> DicAdNum = new();
}

/// <summary>One advert kind's free awards left today.</summary>
public sealed class AdNumData
{
    public int AdType;
    public int AdNumber;
}

/// <summary>One international trade offer.</summary>
public sealed class TradeData
{
    public string? TradeName;
    public string? TradeItemId;
    public int TradeNumber;
    public int TradeUnitPrice;
}

/// <summary>One collection item obtained, with its date.</summary>
public sealed class HistoryCollect
{
    public string? Id;
    public SaveTime? GetTime;
}

/// <summary>How many of one card kept across games this game has used so far (a time back takes them away again).</summary>
public sealed class CardUse
{
    public string? Id;
    public int Num;
}

/// <summary>Company research: levels reached and research in progress.</summary>
public sealed class SATData
{
    public List<ScienceATechnoloyData> Data = new();
    public List<UpdateSATDate> Update = new();
}

/// <summary>One research level.</summary>
public sealed class ScienceATechnoloyData
{
    public string? Id;
    public int Lv;
}

/// <summary>One upgrade in progress (research, hospital techniques, robot techniques).</summary>
public sealed class UpdateSATDate
{
    public string? Id;
    public SaveTime? StratTime;
    public float Time;
}

/// <summary>The father's hospital state.</summary>
public sealed class HospitalData
{
    public int HpValue;
    public string? NowState;
    public SaveTime? StateTime;
    public List<HospitalSkill> SkillItem = new();
    public List<UpdateSATDate> Update = new();
    public int WorsenDay;
    public SaveTime? WorsenTime;
    public int Worsendown;
    public int Worsensurgery;
    public bool IsOpSuccess;
    public int Hosdown;
    public int Hossurgery;
    public int LateDays;
    public int HosMedcine;
    public float DeMoney;
    public float OpMoney;
    public float MedMoney;
    public float TotalDeMoney;
    public float LastMoney;
    public bool IsPay;
    public int Worsenmed;
    public float TotalOpMoney;
    public float TotalMedMoney;
    public int Detime;
    public int Optime;
    public int Medtime;
    public int TotalOpTime;
    public int TotalMedTime;
}

/// <summary>One technique level (hospital and robot techniques) with the price of the next level.</summary>
public sealed class HospitalSkill
{
    public string? Id;
    public int Lv;
    public float Money;
}

/// <summary>Robot technology and the robot race.</summary>
public sealed class RobotRaceData
{
    public List<HospitalSkill> Skill = new();
    public UpdateSATDate? Updata;
    public List<RobotoData> NpcRobot = new();
    public List<PlayerRobotData> playerRonotData = new();
    public string? Comid;
    public SaveTime? LastTime;
    public int PhaseNum;
    public bool IsJoin;
    public int NowSkip;
    public string? playergift;
}

/// <summary>One race robot.</summary>
public sealed class RobotoData
{
    public string? Id;
    public string? Name;
    public int Upgrade;
    public SaveTime? LastTime;
    public List<int> Attribute = new();
    public int Score;
    public double Grade;
    public int Rank;
    public bool showover;
    public double histryGrade;
}

/// <summary>The player's result in one race.</summary>
public sealed class PlayerRobotData
{
    public int PhaseNum;
    public int Rank;
    public double Score;
}

/// <summary>One listed stock.</summary>
public sealed class StockData
{
    public float conterPrice;
    public string? Id;
    public float GetPrice;
    public float SellNum;
    public SaveTime? Time;
    public long DailyNum;
    public long HaveNum;
    public List<float> History = new();
    public int UpOrDownNum;
    public int SametypeNum;
    public int Type;
    public float stockRandomSn;
    public float stockRandom;
    public float growPrice;
    public int interferedays;
    public long dailynum;
    public float pastMaxPrice;
    public float pastMinPrice;
    public float pastAverage;
    public float pastAllgain;
    public float pastAllprofit;
}

/// <summary>The stock market as a whole.</summary>
public sealed class StockListData
{
    public int randomtypedays;
    public int stocktype;
    public int allchangenumtype;
    public int stilldays;
    public List<float> history = new();
    public int StockmonthTime;
    public float conterPrice;
}

/// <summary>The current auction period.</summary>
public sealed class AuctionData
{
    public SaveTime? Time;
    public List<AuctionitemData> Items = new();
    public List<AuctionNpcData> NpcItems = new();
}

/// <summary>One item on offer at the auction.</summary>
public sealed class AuctionitemData
{
    public string? Id;
    public int BidNum;
    public int LastTime;
    public int State;
    public int Range;
}

/// <summary>One computer bidder of the auction.</summary>
public sealed class AuctionNpcData
{
    public int typeid;
    public string? Id;
    public string? type;
    public float addvalue;
    public string? icon;
}

/// <summary>Per advert reward kind, in kind order, the game day from which it is offered again.</summary>
public sealed class AwardData
{
    public List<int> Data = new();
}

/// <summary>A horse race record that no running code fills; <see cref="PlayerData.HourseRace"/> stays absent.</summary>
public sealed class HorseRaceData
{
    public List<HorseData> Horses = new();
    public int PhaseNum;
    public SaveTime? Time;
    public int MaxNum;
    public int AllBuyNum;
    public HorseData? WinHorse;
    public int NowSkip;
}

/// <summary>One horse of the unused horse race record.</summary>
public sealed class HorseData
{
    public float Odds;
    public int Num;
    public long BuyNum;
    public int Right;
}

/// <summary>One ingredient of a product's recipe (not saved).</summary>
public sealed class MakeNeedItem
{
    public string? Id;
    public int Num;
    public float Use;
}

/// <summary>The per-install record kept across games ("SettingFile.sav").</summary>
public sealed class Achieves
{
    public List<AchieveData> Achieves_ = new();
    public Queue<string> LastAchieves = new();
    public int TimeTimes;
    public int OverSkipAdNum;
    public int SkipAdNum;
    public bool IsBuyAdOverSkip;
    public bool IsBuyAdSkip;
    public int AdSkipNum;
    public int NiuCardNum;
    public int XiongCardNum;
    public int TreasurecardNum;
    public bool IsBuyTreasurecard;
    public int angelmoneynum;
    public int hpboxnum;
    public int timebacknum;
    public int indinvitationnum;
    public int timespeednum;
    public bool usetimespeed;
    public string? shareNewsvision;
    public string? playname;
    public bool IsnewApp = true;
    public int AdTradeNum;
    public int buyTradeNum;
    public int Treasurecard_AdNum;
    public int NiuShiCard_AdNum;
    public int XiongShiCard_AdNum;
    public int TradeCard_AdNum;
}

/// <summary>One achievement's state.</summary>
public sealed class AchieveData
{
    public string? Id;
    public bool Iscomplete;
    public bool ThisGameISComplete;
    public SaveTime? Time;
    public float value;
}

/// <summary>The snapshot ring ("BankFile.sav"): complete saved-game texts, oldest first.</summary>
public sealed class BankData
{
    public List<string> Data = new();
}
