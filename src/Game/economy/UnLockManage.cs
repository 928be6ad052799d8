using Engine;

namespace Game;

/// <summary>
/// The features that open one after another as game days pass, the opening-date texts of closed features, the
/// first-use help shown once per game and the tutorial step. One per game, owned by the player root.
/// </summary>
public sealed class UnLockManage
{
    public const string TipsOk = "确定";

    /// <summary>The live state, written into the saved game.</summary>
    public UnLockData data;

    public readonly PlayerInfo play;

    /// <summary>The table "Unlock".</summary>
    public readonly XmlData unlockConfig;

    /// <summary>The table "FirstUse".</summary>
    public readonly XmlData firstConfig;

    private int _openTips;

    /// <summary>A new game: nothing open, no tip seen; the features whose day has come open at once.</summary>
    public UnLockManage(PlayerInfo play)
    {
        this.play = play;
        unlockConfig = new XmlData(ConfigName.Unlock);
        firstConfig = new XmlData(ConfigName.FirstUse);
        data = new UnLockData();
        Account();
    }

    /// <summary>A loaded game: the saved record as it is (an empty one when absent).</summary>
    public UnLockManage(UnLockData? saved, PlayerInfo play)
    {
        this.play = play;
        unlockConfig = new XmlData(ConfigName.Unlock);
        firstConfig = new XmlData(ConfigName.FirstUse);
        data = saved ?? new UnLockData();
        data.Data ??= new List<string>();
        data.FirstData ??= new List<string>();
        data.Data.RemoveAll(id => id == null);
        data.FirstData.RemoveAll(id => id == null);
    }

    /// <summary>Today's game day number: whole days since the first day, plus 1.</summary>
    public static int DayNumber(DateTime date) => (int)Math.Floor((date - Unit.StartTime).TotalDays) + 1;

    /// <summary>
    /// The day hook: every feature whose day has come and that is not open yet opens, in table order, with its
    /// message and its side effect (first trade offers, partner offers, buildings on sale, talent market).
    /// </summary>
    public void Account()
    {
        if (data.Data.Count >= unlockConfig.Count) return;
        int today = DayNumber(play.time);
        foreach (var row in unlockConfig.dataList)
        {
            var id = row.GetValueOrDefault(ConfigField.Unlock.id);
            if (id == null || data.Data.Contains(id)) continue;
            if (today < MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Unlock.days))) continue;
            data.Data.Add(id);
            if (id == ConfigId.UnLock.tradeCard) play.UpdataTradeDate();
            var msg = row.GetValueOrDefault(ConfigField.Unlock.msg) ?? "0";
            if (msg != "0" && play.message is { } log)
                log.addMessage(log.GetMessageBuyID(msg), MessageType.System, msg, null, null);
            switch (id)
            {
                case ConfigId.UnLock.coomperation: play.coompManage?.RandomUnCoomperation(); break;
                case ConfigId.UnLock.mybuild: play.buildManage?.InitShowBuild(play.time); break;
                case ConfigId.UnLock.peopleManage: play.managers?.InitTalentMarket(); break;
            }
        }
    }

    /// <summary>Whether a feature is open; a closed one first shows its opening date when <paramref name="isShow"/> is true.</summary>
    public bool GetUnLockState(string id, bool isShow)
    {
        if (data.Data.Contains(id)) return true;
        if (isShow) ShowHintPanel(id);
        return false;
    }

    /// <summary>The dialog telling on which date a feature opens.</summary>
    public void ShowHintPanel(string id)
    {
        int days = GetUnLockDay(id, out var name);
        var text = name + "--将于" + ToolExent.ToCnString(OpeningDate(days)) + "开放";
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        if (hint == null)
        {
            Log.Info("系统提示: " + text);
            return;
        }
        hint.ShowHint("系统提示", text, new[] { TipsOk }, new Action[] { hint.HideView });
    }

    /// <summary>The "days" of a feature's row, and its "name". A feature that is not a row gives 0 and an empty name.</summary>
    public int GetUnLockDay(string id, out string name)
    {
        if (!unlockConfig.ContainsKey(id))
        {
            Log.Error("no feature " + id + " in the table Unlock");
            name = "";
            return 0;
        }
        var row = unlockConfig[id];
        name = row.GetValueOrDefault(ConfigField.Unlock.name) ?? "";
        return MyConvert.StringToInt(row.GetValueOrDefault(ConfigField.Unlock.days));
    }

    /// <summary>"将于" + the opening date + "开放".</summary>
    public string GetOpenPlayTime(string id) => "将于" + ToolExent.ToCnString(OpeningDate(GetUnLockDay(id, out _))) + "开放";

    private static DateTime OpeningDate(int days) => Unit.StartTime.AddDays(days - 1);

    /// <summary>Opens a feature without a message or side effect (a loaded game whose feature day has passed).</summary>
    public void UNlockData(string id) => data.Data.Add(id);

    /// <summary>Opens every feature of the table.</summary>
    public void UnLockAll()
    {
        foreach (var row in unlockConfig.dataList)
            if (row.GetValueOrDefault(ConfigField.Unlock.id) is { } id) data.Data.Add(id);
    }

    /// <summary>
    /// Shows a first-use tip once per game: the game waits while it is open; "确定" closes it, lets the game go on
    /// (when no other tip is open) and runs <paramref name="OnConfirm"/>. A tip already seen shows nothing.
    /// </summary>
    public void SetShowFirstTips(string id, Action? OnConfirm)
    {
        if (data.FirstData.Contains(id)) return;
        var content = firstConfig.ContainsKey(id) ? firstConfig[id].GetValueOrDefault(ConfigField.FirstUse.content) ?? "" : "";
        var title = id == ConfigId.firstID.startGame ? "目标" : "帮助";
        data.FirstData.Add(id);
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        if (hint == null)
        {
            Log.Info(title + ": " + content);
            return;
        }
        if (_openTips++ == 0) GameLinks.Spine?.StopGame(false, false, PauseReason.Dialog);
        hint.ShowHint(title, content, new[] { TipsOk }, new Action[]
        {
            () =>
            {
                hint.HideView();
                if (_openTips > 0 && --_openTips == 0) GameLinks.Spine?.PlayGame(false, false, PauseReason.Dialog);
                OnConfirm?.Invoke();
            },
        });
    }

    /// <summary>One tutorial step more.</summary>
    public void StepGuide() => data.GuideStep += 1;

    public int GetGuideStep() => data.GuideStep;

    public UnLockData Save() => data;
}
