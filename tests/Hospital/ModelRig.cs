using System.Xml.Linq;
using Engine;
using Game;
using Tests.Data;
using Tests.Shell;
using Xunit;

namespace Tests.Hospital;

/// <summary>One message the models posted to the log.</summary>
public sealed record PostedMessage(string Text, MessageType Type, string Id, Action? Action, string[] Parameters);

/// <summary>The player root as the models see it, with plain money and collection rules.</summary>
public sealed class FakePlayer : IGamePlayer
{
    public DateTime time { get; set; } = Unit.StartTime;
    public PlaySetting setting { get; } = new() { AwardAttention = true };
    public bool lookAdRewar { get; set; }
    public SaveTime? PassAdTime { get; set; }
    public HospitalManage? hospital { get; set; }
    public RobotManager? robotManage { get; set; }
    public AwardManage? awradManage { get; set; }

    public double Money;
    public int Charm;
    public readonly Dictionary<string, float> Collect = new();
    public readonly List<PostedMessage> Messages = new();
    public readonly List<string> Events = new();
    public int TradeDraws;

    public bool UseMoney(double m)
    {
        if (double.IsNaN(Money) || m > Money) return false;
        Money -= m;
        return true;
    }

    public void GetMoney(double m) => Money += Math.Round(m, 2, MidpointRounding.ToEven);
    public double GetAllUseMoney() => Money;
    public int GetCharm() => Charm;
    public float GetCollectNum(string id) => Collect.GetValueOrDefault(id);

    public bool TakeCollect(string id, float num)
    {
        if (num < 0 || GetCollectNum(id) < num || !Collect.ContainsKey(id)) return false;
        Collect[id] -= num;
        return true;
    }

    public bool UseCollect(string id, int num)
    {
        switch (id)
        {
            case "200": return hospital!.UseLifeUp(num);
            case "201": return hospital!.UselittleLifeUp(num);
            case "414":
                if (!TakeCollect(id, num)) return false;
                GameLinks.Install!.Record.SkipAdNum -= num;
                GameLinks.Install.Save();
                Events.Add("saved");
                return true;
            default: return TakeCollect(id, num);
        }
    }

    public void AddCollect(string id, int num) => Collect[id] = GetCollectNum(id) + num;
    public void UpdataTradeDate() => TradeDraws++;

    public void AddMessage(string text, MessageType type, string id, Action? action, params string[] parameters) =>
        Messages.Add(new PostedMessage(text, type, id, action, parameters));

    public void RaisePassedGameHooks() => Events.Add("passed");
    public void RaiseGamePass(int level) => Events.Add("pass " + level);

    public void NextDay() => time = time.AddDays(1);

    public IEnumerable<string> MessageIds => Messages.Where(m => m.Id.Length > 0).Select(m => m.Id);
    public IEnumerable<string> LogTexts => Messages.Select(m => m.Text);
}

/// <summary>The spine as the models see it: pause with the sticky lock, and a record of the screen calls.</summary>
public sealed class FakeSpine : IGameSpine
{
    public FakeSpine(List<string> calls) => Calls = calls;

    /// <summary>The screen calls, in one list with the player's events.</summary>
    public readonly List<string> Calls;

    private readonly HashSet<PauseReason> _reasons = new();

    public bool Pause => _reasons.Count > 0;
    public bool GamePause => Pause;
    public bool Locked { get; private set; }
    public bool OpenAddSpeedRobotTech { get; set; }
    public string starGameTime { get; set; } = "86400";
    public int Resumes;

    /// <summary>The pause of a dialog (or another holder) that is not the advert's.</summary>
    public void StopGame(bool isstoplock, bool isAll) => StopGame(isstoplock, isAll, PauseReason.Dialog);

    public void PlayGame(bool isstoplock, bool isAll) => PlayGame(isstoplock, isAll, PauseReason.Dialog);

    public void StopGame(bool isstoplock, bool isAll, PauseReason reason)
    {
        _reasons.Add(reason);
        if (isstoplock) Locked = true;
    }

    public void PlayGame(bool isstoplock, bool isAll, PauseReason reason)
    {
        if (Locked && !isstoplock) return;
        if (reason == PauseReason.End) return;
        _reasons.Remove(reason);
        if (isstoplock) Locked = false;
        if (_reasons.Count == 0) Resumes++;
    }

    public void RefeshView() => Calls.Add("refresh");
    public void ShowBarPanel() => Calls.Add("bar");
    public void RefreshBarPanel() => Calls.Add("bar refresh");
    public void ShowOver() => Calls.Add("over");
    public void ShowEnd() => Calls.Add("end");
    public void ShowLoad() => Calls.Add("load");
    public void ResetBtnShareText(int state) => Calls.Add("share label " + state);
    public void BackGetMonoy() => Calls.Add("auction");
    public void ShowSetBackTime() => Calls.Add("time machine");
    public void RefreshCollectionPanel() => Calls.Add("collection");
    public void OverGame() => Calls.Add("over game");
    public void back() => Calls.Add("back");

    // The economy's screens and clock counters: no screens here, the counters are plain numbers.
    public int nowTick { get; set; }
    public int frameTick { get; set; }
    public int stocknum { get; set; }
    public void LoadDifferentDiffeicultyConfig() => Calls.Add("tables");
    public IHeadUpDisplay? Hud => null;
    public IAmountPopup? AmountPopup => null;
    public BaseGmManage? SharedPopup(string name) => null;
    public BaseGmManage? investPanel => null;
    public void RefeshCharmShow() { }
    public void RefreshCollectionAuction() { }
    public void RefreshAchievementPanel() { }
    public void RebuildCollectionViews() { }
    public void RefreshHospitalScreen() => Calls.Add("hospital");
    public void RebuildTradeRows() { }
}

/// <summary>The per-install record, in memory.</summary>
public sealed class FakeInstall : IInstallRecord
{
    public Achieves Record { get; } = new();
    public int Saves;
    public void Save() => Saves++;
    public int GetTimeBackTimes() => Record.TimeTimes;

    public int AddTimeBackTimes()
    {
        Record.TimeTimes = Record.TimeTimes + 1 >= 100 ? 0 : Record.TimeTimes + 1;
        return Record.TimeTimes;
    }
}

/// <summary>
/// A headless game host with the shipped tables of one difficulty, the dialog panel, a manual
/// clock whose queues the fixed steps drain, a temporary user folder and the fakes of the player,
/// the spine and the per-install record wired into <see cref="GameLinks"/>.
/// </summary>
public abstract class ModelTest : GameTest
{
    protected readonly FakePlayer Player = new();
    protected readonly FakeSpine Spine;
    protected readonly FakeInstall Install = new();

    protected ModelTest()
    {
        Spine = new FakeSpine(Player.Events);
        UsePrivateTables();
        LoadShippedTables("easy");
        UseManualClock(drainOnFrames: true);
        UseRandom(7);
        AddDialog("Popups", 100);
        GameLinks.Spine = Spine;
        GameLinks.Install = Install;
        GameLinks.Player = Player;
    }

    /// <summary>Loads every table of the common sources and of one difficulty's sources.</summary>
    protected static void LoadShippedTables(string difficulty)
    {
        foreach (var folder in new[] { "data", "data-" + difficulty })
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedData.DataSources, folder), "*.xml"))
        {
            var text = File.ReadAllText(file);
            foreach (var table in XDocument.Parse(text).Root!.Elements().Select(e => e.Name.LocalName).Distinct())
                XmlLoad.LoadByString(text, table);
        }
    }

    /// <summary>Replaces one table by the rows given as XML elements.</summary>
    protected static void Table(string name, string rows) =>
        XmlLoad.LoadByString($"<Config><{name}>{rows}</{name}></Config>", name);

    /// <summary>Runs frames for a little while (animations end, queued platform results arrive).</summary>
    protected void Settle(float seconds = 0.3f) => Ui.Advance(seconds);
}
