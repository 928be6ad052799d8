using Engine;

namespace Game;

/// <summary>
/// What the message log needs of the player who owns it: the game date of the moment, the player's dialog switches
/// and the rewarded advert for a life medicine. The player root implements it and hands itself to the log.
/// </summary>
public interface IMessageOwner
{
    /// <summary>The current game date.</summary>
    DateTime GameDate { get; }

    /// <summary>The player's settings (the dialog switches by message kind); none reads as all switches off.</summary>
    PlaySetting? Setting { get; }

    /// <summary>The player's message log (the log screen lists it).</summary>
    MessageManage? Messages { get; }

    /// <summary>Starts the rewarded advert that gives a life medicine.</summary>
    void ADRewardLifeMed();
}

/// <summary>
/// The game's news feed: every event is written into the log of the 30 newest entries (saved with the game, shown on
/// the head-up display's ticker and in the log screen), and an event with a message id may open its dialog, with the
/// title, picture and text of its row of "Msg", unless the player switched that kind of dialog off.
/// </summary>
public sealed class MessageManage
{
    /// <summary>The most entries the log keeps.</summary>
    public const int MaxMessages = 30;

    /// <summary>The father's death: its dialog opens but it is not logged.</summary>
    public const string UnloggedId = ConfigId.Message.hospital_die;

    /// <summary>The danger notice: offers the life-medicine advert until its reward was taken.</summary>
    public const string LifeMedId = ConfigId.Message.hospital_danger;

    public const string LabelOk = "了解";
    public const string LabelWatchAd = "观看广告";

    /// <summary>
    /// The head-up display's ticker: told the whole log (oldest first) on the deferred interface queue after each
    /// addition and once when a saved game's log is built, when the log is not empty. The display subscribes its
    /// <c>SetHeadMessage</c> here while it exists.
    /// </summary>
    public static event Action<List<MessageData>>? SetHeadMessage;

    internal static void ResetProcessState() => SetHeadMessage = null;

    public IMessageOwner play;

    /// <summary>The log, oldest first.</summary>
    public List<MessageData> message;

    /// <summary>The table "Msg" by message id: "title", "icon" and "desc".</summary>
    public XmlData messageConfig;

    /// <summary>A new game's log: empty.</summary>
    public MessageManage(IMessageOwner play)
    {
        this.play = play;
        message = new List<MessageData>();
        messageConfig = new XmlData(ConfigName.Msg);
    }

    /// <summary>A loaded game's log: the saved list itself (an absent list is an empty one).</summary>
    public MessageManage(List<MessageData>? data, IMessageOwner play)
    {
        this.play = play;
        message = data ?? new List<MessageData>();
        RefreshMessageShow();
        messageConfig = new XmlData(ConfigName.Msg);
    }

    /// <summary>
    /// Logs an event and may open its dialog. <paramref name="str"/> is the log text (a composite format text when
    /// <paramref name="parma"/> has values); <paramref name="id"/> the row of "Msg" for the dialog, "" for none;
    /// <paramref name="OnClick"/> runs when the player acknowledges the dialog; <paramref name="parma"/> fills the
    /// placeholders of both the log text and the dialog text.
    /// </summary>
    public void addMessage(string str, MessageType type, string id, Action? OnClick, string[]? parma)
    {
        parma ??= Array.Empty<string>();
        id ??= "";
        if (parma.Length > 0) str = TextTools.Format(str, parma);
        var data = new MessageData { Type = type, Content = str ?? "", Time = ToolExent.toSaveTime(play.GameDate) };
        if (id != UnloggedId) message.Add(data);
        RefreshMessageShow();
        if (message.Count > MaxMessages) message.RemoveAt(0);
        if (id == "") return;
        if (!OpensDialog(type, id)) return;
        ShowDialog(id, OnClick, parma, str ?? "");
    }

    /// <summary>Whether an event of this kind with this message id opens its dialog under the player's settings.</summary>
    public bool OpensDialog(MessageType type, string id)
    {
        var setting = play.Setting;
        return type switch
        {
            MessageType.Stock => Cell(id, ConfigField.Msg.icon) != "-1",
            MessageType.RobotTech => false,
            MessageType.House => setting?.BuildAttention == true,
            MessageType.Horse => setting?.HouseAttention == true,
            MessageType.Manager => setting?.ManagerAttention == true,
            MessageType.Auction => setting?.AuctionAttion == true,
            MessageType.Cooperation => setting?.CooperationAttention == true,
            _ => true,
        };
    }

    private void ShowDialog(string id, Action? onClick, string[] parma, string logText)
    {
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        if (hint == null)
        {
            Log.Error($"message {id}: no dialog to show it");
            return;
        }
        string title, icon, text;
        if (messageConfig.ContainsKey(id))
        {
            title = Cell(id, ConfigField.Msg.title);
            icon = Cell(id, ConfigField.Msg.icon);
            // The dialog unescapes what it is given: hand it the finished text in a form that unescapes to itself,
            // so the row is unescaped once and the values are shown exactly as they are.
            var desc = GetMessageBuyID(id);
            text = parma.Length > 0 ? TextTools.Format(desc, parma) : desc;
        }
        else
        {
            // Acknowledging must still be possible, so the caller's follow-up is never lost.
            Log.Error($"Msg has no row {id}");
            title = "";
            icon = "-1";
            text = logText;
        }
        text = text.Replace("\\", "\\\\");

        void Acknowledge()
        {
            hint.HideView();
            onClick?.Invoke();
        }

        if (id == LifeMedId && play.Setting?.IsGetLifeMed != true)
        {
            hint.ShowHint(title, icon, text, new[] { LabelOk, LabelWatchAd }, new Action[]
            {
                Acknowledge,
                () =>
                {
                    hint.HideView();
                    play.ADRewardLifeMed();
                },
            });
        }
        else
        {
            hint.ShowHint(title, icon, text, new[] { LabelOk }, new Action[] { Acknowledge });
        }
    }

    private string Cell(string id, string column) =>
        messageConfig.ContainsKey(id) ? messageConfig[id].GetValueOrDefault(column) ?? "" : "";

    /// <summary>The "desc" text of row <paramref name="id"/> of "Msg", unescaped ("" for an unknown id).</summary>
    public string GetMessageBuyID(string id)
    {
        if (!messageConfig.ContainsKey(id))
        {
            Log.Error($"Msg has no row {id}");
            return "";
        }
        return TextTools.Unescape(Cell(id, ConfigField.Msg.desc));
    }

    /// <summary>The prefix of a kind of message in the log ("" for a kind the game does not know).</summary>
    public static string Prefix(MessageType type) => type switch
    {
        MessageType.House => "[商铺]",
        MessageType.Horse => "[大赛]",
        MessageType.Stock => "[股市]",
        MessageType.Manager => "[公司]",
        MessageType.Auction => "[拍卖]",
        MessageType.Hospital => "[医院]",
        MessageType.Commpany => "[公司]",
        MessageType.System => "[系统]",
        MessageType.Cooperation => "[公司]",
        MessageType.RobotTech => "[研究]",
        MessageType.AD => "[系统]",
        _ => "",
    };

    /// <summary>The date of an entry as month and day ("5月3日"; "" for an entry without a date).</summary>
    public static string DateText(MessageData data) => data.Time == null ? "" : ToolExent.ToString(data.Time, 0);

    /// <summary>The line shown for an entry: month and day, ":", the prefix of its kind, its text.</summary>
    public static string MessageToString(MessageData data) =>
        DateText(data) + ":" + Prefix(data.Type) + (data.Content ?? "");

    /// <summary>Hands the whole log to the ticker on the deferred interface queue, when the log is not empty then.</summary>
    public void RefreshMessageShow()
    {
        TickManage.queueAction.Enqueue(() =>
        {
            if (message.Count > 0) SetHeadMessage?.Invoke(message);
        });
    }
}
