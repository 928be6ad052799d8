using Engine;

namespace Game;

/// <summary>
/// A computer bidder's tile in the auction hall: head icon, paddle number, a speech bubble with the bid and a word
/// telling whether the bidder is waiting, thinking or bidding.
/// </summary>
public sealed class AuctionNPC : BaseGmManage
{
    public Label? textname;
    public Image? icon;
    public Label? texttalk;
    public Node? stata;
    private Node? _talk;
    private Node? _buy;
    private Label? _think;
    private AuctionNpcData? _data;

    public AuctionNpcData? Data => _data;

    protected override void Awake() => FindParts();

    public override void Init() => FindParts();

    private void FindParts()
    {
        if (textname != null || !IsAlive) return;
        textname = Node.Require<Label>("name");
        icon = Node.Require<Image>("bg/icon");
        texttalk = Node.Require<Label>("talk/Text");
        _talk = Node.Require("talk");
        stata = Node.Require("state");
        _buy = stata.Require("buy");
        _think = stata.Require<Label>("think");
    }

    /// <summary>Resets the tile for a bidder; a null image keeps the tile's image.</summary>
    public void InitPanel(Sprite? img, string name, AuctionNpcData data)
    {
        FindParts();
        _data = data;
        if (textname != null) textname.Text = name;
        if (img != null && icon != null) icon.Sprite = img;
        _talk?.SetActive(false);
        _buy?.SetActive(false);
        if (_think != null) _think.Text = "等待中";
    }

    /// <summary>Bidding <paramref name="price"/> (bubble and paddle up) or thinking.</summary>
    public void ShowStata(bool isBuy, float price)
    {
        FindParts();
        _buy?.SetActive(isBuy);
        _talk?.SetActive(isBuy);
        if (_think != null) _think.Text = isBuy ? "出价中" : "思考中";
        if (!isBuy) return;
        if (texttalk != null) texttalk.Text = AuctionRules.Money(price);
        int tier = _data?.Id switch { "101" => 1, "102" => 2, "103" => 3, "104" => 4, _ => 0 };
        Log.Info($"<color=yellow>第{tier}档位, 出价{AuctionRules.Money(price)}</color>");
    }

    /// <summary>The word the tile reads now.</summary>
    public string StateText => _think?.Text ?? "";

    /// <summary>Whether the bubble shows a bid.</summary>
    public bool ShowsBid => _talk?.ActiveSelf == true;

    /// <summary>The bid the bubble shows.</summary>
    public string BidText => texttalk?.Text ?? "";
}
