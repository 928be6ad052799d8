using Engine;

namespace Game;

/// <summary>
/// The log popup: one card per entry of the message log, newest on top, each with the badge of its kind and the
/// entry's line (date, kind and text). Its back button, or a tap beside the panel, closes it.
/// </summary>
public sealed class MessagePanel : PopupUIbase
{
    /// <summary>The row pool, cloned from "Scroll View/Viewport/Content/Text".</summary>
    public ItemManage? itemManage;

    /// <summary>The player whose log is listed.</summary>
    public IMessageOwner? play;

    private ScrollView? _scroll;
    private Node? _content;
    private Node? _empty;

    private const string DateColor = "#8a6d55";

    public override void Init()
    {
        itemManage = new ItemManage(Node.Require("Scroll View/Viewport/Content/Text").RequireAll("Icon", "Label"));
        _scroll = Node.Require<ScrollView>("Scroll View");
        _content = Node.Require("Scroll View/Viewport/Content");
        _empty = Node.Require("BG/Empty");
        OnClickMaskCallback(HideView);
        Node.Require<ButtonExtend>("BG/Head/backBtn").OnClick.AddListener(HideView);
        base.Init();
    }

    public override void ShowView()
    {
        play = FindOwner() ?? play;
        base.ShowView();
        RefreshView();
    }

    /// <summary>The running game's player, from the registry.</summary>
    private static IMessageOwner? FindOwner() =>
        ObjectManage.GM.gameDic.Values.OfType<IMessageOwner>().LastOrDefault();

    public override void RefreshView()
    {
        if (!IsActive() || itemManage == null) return;
        itemManage.HideAll();
        var log = play?.Messages?.message;
        var count = log?.Count ?? 0;
        for (var i = count - 1; i >= 0; i--)
        {
            var entry = log![i];
            var row = itemManage.InstantiateNode();
            row.Require<Image>("Icon").Sprite = TypeIcon(entry.Type);
            row.Require<Label>("Label").Text = RowText(entry);
        }
        _empty?.SetActive(count == 0);
        if (_content != null) LayoutPass.Rebuild(_content);
        if (_scroll != null)
        {
            _scroll.StopMovement();
            _scroll.VerticalNormalizedPosition = 1;
        }
    }

    /// <summary>
    /// The entry's line (<see cref="MessageManage.MessageToString"/>) with the date toned down and the kind in the
    /// colour of its badge; an advert notice keeps its text in that colour too.
    /// </summary>
    public static string RowText(MessageData entry)
    {
        var prefix = MessageManage.Prefix(entry.Type);
        var colour = "#" + Kind(entry.Type).Hex;
        var text = entry.Content ?? "";
        var body = entry.Type == MessageType.AD ? $"<color={colour}>{text}</color>" : text;
        var head = prefix.Length > 0 ? $"<color={colour}>{prefix}</color>" : "";
        return $"<color={DateColor}>{MessageManage.DateText(entry)}:</color>{head}{body}";
    }

    private readonly record struct KindLook(string Glyph, string Hex);

    private static KindLook Kind(MessageType type) => type switch
    {
        MessageType.House => new("商", "9d6224"),
        MessageType.Horse => new("赛", "8a4fa3"),
        MessageType.Stock => new("股", "2f6fb0"),
        MessageType.Manager => new("才", "297e6f"),
        MessageType.Auction => new("拍", "936a24"),
        MessageType.Hospital => new("医", "b23838"),
        MessageType.Commpany => new("公", "7a5230"),
        MessageType.System => new("系", "5a6b7d"),
        MessageType.Cooperation => new("合", "2e7620"),
        MessageType.RobotTech => new("研", "4a55a8"),
        MessageType.AD => new("奖", "a83434"),
        _ => new("讯", "6b5744"),
    };

    private static readonly Dictionary<MessageType, Sprite> Badges = new();

    internal static void ResetProcessState()
    {
        lock (Badges) Badges.Clear();
    }

    // The picture of a kind in the message atlas: "msg_kind_" and this.
    private static string KindKey(MessageType type) => type switch
    {
        MessageType.House => "house",
        MessageType.Horse => "horse",
        MessageType.Stock => "stock",
        MessageType.Manager => "manager",
        MessageType.Auction => "auction",
        MessageType.Hospital => "hospital",
        MessageType.Commpany => "company",
        MessageType.System => "system",
        MessageType.Cooperation => "cooperation",
        MessageType.RobotTech => "robottech",
        MessageType.AD => "ad",
        _ => "other",
    };

    /// <summary>The badge of a kind of message: its picture on a disc in the kind's colour (its character when the
    /// picture is missing).</summary>
    public static Sprite TypeIcon(MessageType type)
    {
        lock (Badges)
        {
            if (Badges.TryGetValue(type, out var sprite)) return sprite;
            var look = Kind(type);
            sprite = GameIcons.PictureTile("Sprite/Message:msg_kind_" + KindKey(type), Shape.Circle, Color.ParseHex(look.Hex), look.Glyph);
            Badges[type] = sprite;
            return sprite;
        }
    }
}
