using Engine;

namespace Game;

/// <summary>
/// The storeroom view of an <see cref="AuctionPanel"/>, shown in the place of the hall: one row per item of the
/// player's collection with its count, description and charm and a use button for usable items, the count of
/// everything held, and on the hosting screen's bottom bar the charm the collection gives. It remembers the page
/// that opened it, which Back (the panel's <see cref="AuctionPanel.HideView"/>) returns to.
/// </summary>
public sealed class AuctionStoreroom
{
    private readonly AuctionPanel _panel;

    public AuctionStoreroom(AuctionPanel panel)
    {
        _panel = panel;
        Rows = new ItemManage<AuctionItem>(panel.Find<AuctionItem>("Scroll View/Viewport/Content/AuctionItem"));
    }

    /// <summary>The row pool, template "AuctionItem" under "Scroll View/Viewport/Content".</summary>
    public ItemManage<AuctionItem>? Rows { get; }

    /// <summary>The view is shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>The page that opened the view: -1 none, 0 the company list, 1 the company screen, 2 the stock list.</summary>
    public int CallerType { get; private set; } = -1;

    /// <summary>The calling page's item (the company type of the company screen), or none.</summary>
    public string? CallerId { get; private set; }

    /// <summary>The rows now shown.</summary>
    public IEnumerable<AuctionItem> ShownRows => Rows?.itemList.Where(r => r.IsActive()) ?? Enumerable.Empty<AuctionItem>();

    private static PlayerInfo? Player => InvestLinks.Player;

    /// <summary>The view ends: no calling page any more.</summary>
    public void Forget()
    {
        Shown = false;
        CallerType = -1;
        CallerId = null;
    }

    public void HideRows() => Rows?.HideAll();

    /// <summary>Builds and shows the view for the calling page <paramref name="uitype"/> and its item <paramref name="isid"/>.</summary>
    public void Show(int uitype, string? isid)
    {
        var p = _panel;
        Shown = true;
        CallerType = uitype;
        CallerId = isid;
        p.Show("number", true);
        p.Show("title", true);
        p.btnhelp2?.Node.SetActive(true);
        p.btnhelp?.Node.SetActive(false);
        if (p.labInfo != null) p.labInfo.Text = "";
        if (p.labTitle != null) p.labTitle.Text = "";
        p.Show("Image", false);
        p.toggle?.Node.SetActive(false);
        Rows?.HideAll();

        var player = Player;
        int total = 0;
        int rows = 0;
        if (player != null)
        {
            var keeper = AchievesManage.Current;
            var (list, sum) = AuctionRules.Storeroom(player.collect, player.auction.auctionConfig, player.hospital?.State,
                keeper?.isBuyTreasurecard == true, player.setting.Userevenue);
            total = sum;
            rows = list.Count;
            if (Rows != null)
            {
                foreach (var r in list)
                {
                    var row = Rows.Instantiate();
                    var entry = r;
                    row.InitCollect(r.Id, GameIcons.LoadAuctionIcon(r.Icon), r.Name, r.Info, r.Count, r.Usable,
                        () => UseItem(entry.Id, entry.Name), r.InUse);
                }
            }
        }
        p.Find<Label>("number").Text = total + "件";
        if (p.labDes != null)
        {
            p.labDes.Node.SetActive(rows == 0);
            if (rows == 0)
            {
                p.labDes.Text = "储藏间为空";
                p.labDes.FontSize = 74;
                p.Show("dec/Emblem", false);
            }
        }
        p.nextactiontime?.Node.SetActive(false);
        p.btnStart?.Node.SetActive(false);
        p.Show("Npcs", false);
        p.Show("Auctionbtns", false);
        p.auction_info?.SetActive(false);
        p.Show("Image/tipText", false);
        p.Show("AuctionView", false);
        p.Show("Scroll View", true);
        p.btnBack?.Node.Parent?.SetActive(true);
        p.ShowHost("Bottom/Robotbtn", false);
        p.ShowHost("Bottom/Auctionbtn", false);
        p.ShowHost("Bottom/Collection", true);
        // the collection count is on the bars of the collection page and the hospital only
        if (p.btnBack?.Node.Parent?.Find("Collection/number")?.GetComponent<Label>() is { } charm)
            charm.Text = AuctionRules.CharmText(player?.collect.GetALLCharm() ?? 0);
        if (p.labBottomTitile != null) p.labBottomTitile.Text = "";
        AuctionPanel.SetNavigation(false);
        p.btnBack?.onClick_AddListener(p.HideView);
        p.Node.SetActive(true);
    }

    /// <summary>The use button: the item's effect through the player; the view is built again in any case.</summary>
    private void UseItem(string id, string name)
    {
        var player = Player;
        if (player == null) return;
        if (id == Unit.Treasurecard && AchievesManage.Current?.isBuyTreasurecard == true) return;
        if (id == Unit.Revenue && player.setting.Userevenue) return;
        if (player.UseCollect(id, 1))
        {
            var hint = InvestLinks.Hint;
            hint?.ShowHint("提示", "使用" + name + "成功", new[] { "确定" }, new Action[] { () => hint.HideView() });
        }
        if (_panel.IsAlive && Shown) _panel.InitCollect(CallerType, CallerId);
    }
}
