using Engine;

namespace Game;

/// <summary>
/// A lot tile of the auction hall's strip, and a row of the storeroom list: icon, state word and the highlight of
/// the lot now up; in the storeroom the item's name, description with charm, the count held and the use button.
/// </summary>
public sealed class AuctionItem : BaseGmManage
{
    public Label? labname;
    public Label? labinfo;
    public Label? labprice;
    public Image? imgBg;
    public ButtonExtend? btnClick;
    public Image? imgIcon;
    public Label? labState;
    public Node? _trachoose;

    /// <summary>The lot of a tile.</summary>
    public AuctionitemData? item;

    public float startprice;
    public float nowprice;

    /// <summary>The raise action of the lot.</summary>
    public Action? actionaddmony;

    private Sprite? _sprite;
    private Sprite? _oldsprite;
    private bool _ready;
    private float _infoHeight;
    private float _rowHeight;

    public float Startprice => startprice;
    public float NowPrice => nowprice;

    /// <summary>The picture of a lot still to come.</summary>
    public static readonly Sprite Placeholder = new("lot_waiting", new SpriteLayer[]
    {
        new ShapeLayer(Shape.Rounded(22), Sprite.Full, Color.FromBytes(214, 198, 170)),
        new ShapeLayer(Shape.Rounded(18), new Rect(0.06f, 0.06f, 0.88f, 0.88f), Color.FromBytes(236, 226, 206)),
        new GlyphLayer("?", new Rect(0.2f, 0.18f, 0.6f, 0.64f), Color.FromBytes(168, 140, 104), 0.8f),
    });

    public override void Init()
    {
        // One class for two layouts: both have the picture, the fill and the state; only a lot tile has the choice
        // frame, only a storeroom row the name, text, count and use button (optional here, each used where it is).
        imgBg = Node.Require<Image>("bg");
        imgIcon = Node.Require<Image>("Image");
        labState = Node.Require<Label>("state");
        labname = Node.Find("panel/name")?.GetComponent<Label>();
        labinfo = Node.Find("panel/info")?.GetComponent<Label>();
        labprice = Node.Find("panel/price")?.GetComponent<Label>();
        btnClick = Node.Find("Button")?.GetComponent<ButtonExtend>();
        btnClick?.Node.Require<Label>("Text"); // the use button's caption
        _trachoose = Node.Find("choose");
        if (imgIcon != null)
        {
            imgIcon.Sprite ??= Placeholder;
            _oldsprite = imgIcon.Sprite;
        }
        if (imgBg != null) imgBg.FillAmount = 0;
        if (labinfo != null) _infoHeight = labinfo.Node.SizeDelta.Y;
        _rowHeight = Node.SizeDelta.Y;
        _ready = true;
    }

    /// <summary>A tile that goes out of sight shows the look of a lot still to come when it comes back.</summary>
    protected override void OnDisable()
    {
        if (!_ready) return;
        if (imgBg != null && EngineHost.HasCurrent) EngineHost.Current.Tweens.Complete(imgBg);
        if (imgIcon != null) imgIcon.Sprite = _oldsprite;
        _trachoose?.SetActive(false);
        if (labState != null) labState.Text = "等待中";
    }

    /// <summary>Prepares a lot tile: its icon once the lot has been up, its price, its raise action and its state word.</summary>
    public void InitAuctionPanel(int num, Sprite? icon, string name, string info, float price, AuctionitemData data, Action? action)
    {
        if (data.State != 0 && imgIcon != null) imgIcon.Sprite = icon;
        item = data;
        actionaddmony = action;
        _sprite = icon;
        startprice = price;
        nowprice = price;
        _trachoose?.SetActive(false);
        if (labState != null) labState.Text = AuctionRules.TilePreparedText(data.State);
    }

    /// <summary>Shows the lot's own state (the arguments are not used).</summary>
    public void SetButtonText(int State, int _nowitemnum)
    {
        if (item == null) return;
        if (item.State != 0 && imgIcon != null) imgIcon.Sprite = _sprite;
        var text = AuctionRules.TileStateText(item.State);
        if (text == null) return;
        _trachoose?.SetActive(AuctionRules.Bidding(item.State));
        if (labState != null) labState.Text = text;
    }

    /// <summary>Fills a storeroom row; the use button shows for usable items and reads "已使用" while the item is in force.</summary>
    public void InitCollect(string id, Sprite? icon, string name, string info, int num, bool isShowButton, Action? action, bool inUse = false)
    {
        if (labprice != null) labprice.Text = AuctionRules.OwnedText(num);
        if (labState != null) labState.Text = "";
        if (imgIcon != null) imgIcon.Sprite = icon;
        if (labname != null) labname.Text = name;
        if (labinfo != null)
        {
            labinfo.Text = info;
            FitInfo(labinfo);
        }
        if (btnClick == null) return;
        btnClick.Node.SetActive(isShowButton);
        btnClick.onClick_AddListener(action ?? (() => { }));
        btnClick.Interactable = true;
        btnClick.Node.Require<Label>("Text").Text = inUse ? "已使用" : "使用";
    }

    // The description keeps its width and takes the height its text needs; the row grows with it.
    private void FitInfo(Label info)
    {
        var box = info.Node;
        float need = MathF.Ceiling(info.PreferredHeight) + 4;
        box.SizeDelta = new System.Numerics.Vector2(box.SizeDelta.X, Math.Max(need, _infoHeight));
        Node.SizeDelta = new System.Numerics.Vector2(Node.SizeDelta.X, _rowHeight + Math.Max(0, need - _infoHeight));
    }

    /// <summary>The lot's price after its current number of bids, kept as the tile's price now.</summary>
    public float SetNpcPrice()
    {
        if (item == null) return nowprice;
        int step = 0;
        var table = new XmlData(ConfigName.Auction);
        if (item.Id != null && table.ContainsKey(item.Id))
            step = MyConvert.StringToInt(table[item.Id].GetValueOrDefault(ConfigField.Auction.addnpcvalue));
        nowprice = Auction.PriceAfterBids(startprice, step, item.BidNum);
        return nowprice;
    }
}
