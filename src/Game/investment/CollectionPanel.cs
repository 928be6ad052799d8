/*
 * Runs main screen 5: it binds the buttons once in Init, then fills the summary blocks from the
 * running player and the current achievement keeper. ShowView brings the buttons back and fills
 * both blocks, while RefreshView fills only the storeroom one. The storeroom and achievement views
 * are child panels set up in Init and opened by their buttons; the storeroom hides the button list
 * while it is open. The player is cached in a field by Init, ShowView and RefreshView, so a block
 * filled on its own uses the player of the last such call.
 */
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// The collection page, main screen 5: the storeroom block (the charm of the collection and the last three items
/// obtained) with the way into the storeroom view, the achievement block (points, completed count, the last three
/// completed) with the achievement list, and the settings block: the music switch, the version, the production
/// catalogue, the help and the gift code.
/// </summary>
public sealed class CollectionPanel : BaseGmManage, ICollectionPage
{
    public const string AchievementPath = "Buttons/Scroll View/Viewport/Content/BtnAchievement";

    public AuctionPanel? auctionPanel;
    public AchievePanel? achievePanel;
    public PlayerInfo? play;
    public ButtonExtend? btnStoreroom;
    public ButtonExtend? btnAchievement;
    public ButtonExtend? btnRound;
    public ButtonExtend? btnHelp;
    public ButtonExtend? btnShare;
    public ButtonExtend? btnProduction;
    public ButtonExtend? btnCode;
    public XmlData? config;

    /// <summary>"Buttons/Scroll View/Viewport/Content": the buttons and the summary blocks.</summary>
    public Node? btnsPanel;

    /// <summary>
    /// 1 stands for music on and 0 for muted, the reverse of the saved preference.
    /// </summary>
    private Slider? _slider;

    private static PlayerInfo? Running => InvestLinks.Player;

    /// <summary>
    /// Must run before the page is shown: the handlers and blocks work through the fields bound
    /// here, and both child panels are initialised here as well.
    /// </summary>
    public override void Init()
    {
        play = Running;
        AddObject(this);
        config = new XmlData(ConfigName.Auction);

        auctionPanel = Node.Require<AuctionPanel>("AuctionPanel");
        auctionPanel?.Init();

        btnsPanel = Node.Require("Buttons/Scroll View/Viewport/Content");
        btnStoreroom = Button("BtnStoreroom");
        btnStoreroom?.onClick_AddListener(OpenStoreroom);
        btnAchievement = Button("BtnAchievement");
        btnAchievement?.onClick_AddListener(() => achievePanel?.ShowView());

        btnRound = Button("BtnAuction/uppanel/btnround/btn");
        _slider = btnRound.Node.Parent?.Require<Slider>("Slider");
        // Set without notifying, so that showing the current mute state does not count as a
        // change; ShowFill reads this value and has to come after it.
        if (_slider != null) _slider.SetValueWithoutNotify(MusicManage.Single.AllMute ? 0 : 1);
        ShowFill();
        btnRound?.onClick_AddListener(SwitchMusic);

        btnsPanel.Require<Label>("BtnAuction/uppanel/data").Text = "当前版本: " + Unit.showvision;

        btnProduction = Button("BtnAuction/btns/btnproduction");
        btnProduction?.onClick_AddListener(OpenCatalogue);
        achievePanel = Node.Require<AchievePanel>("AchievePanel");
        achievePanel?.Init();

        btnHelp = Button("BtnAuction/btns/btnhelp");
        btnHelp?.onClick_AddListener(() => { });
        btnShare = Button("BtnAuction/btns/btnshare");
        btnShare?.Node.SetActive(false);
        btnCode = Button("BtnAuction/btns/btnCode");
        btnCode?.onClick_AddListener(OpenGiftCode);
    }

    private ButtonExtend Button(string path) => Node.Require<ButtonExtend>("Buttons/Scroll View/Viewport/Content/" + path);

    // ------------------------------------------------------------------ the page

    public override void ShowView()
    {
        Node.SetActive(true);
        play = Running;
        btnsPanel?.SetActive(true);
        // SetButtonPanel switches only the content node inside "Buttons", so both levels are
        // switched on to undo either kind of hiding.
        Node.Require("Buttons").SetActive(true);
        RefreshAuction();
        RefreshAchievementPanel();
    }

    public override void HideView()
    {
        Node.SetActive(false);
        // ShowView touches neither the storeroom panel nor the bottom bar. Without switching them
        // off here, a storeroom left open would come back on top of the buttons at the next
        // showing.
        auctionPanel?.Node.SetActive(false);
        Node.Require("Bottom").SetActive(false);
    }

    /// <summary>The general refresh: the storeroom block; the achievement block and the button list stay as they are.</summary>
    public override void RefreshView()
    {
        play = Running;
        RefreshAuction();
    }

    /// <summary>The button list, hidden while the storeroom view is open.</summary>
    public void SetButtonPanel(bool isActive) => btnsPanel?.SetActive(isActive);

    /// <summary>After an item or a stock card was used: the open page shows the storeroom with the new counts.</summary>
    public void InitCollectauctionPanel()
    {
        if (IsActive()) auctionPanel?.InitCollect(-1, null);
    }

    private void OpenStoreroom()
    {
        var player = Running;
        // A missing player gives null, which is not true, so it stops here just as a locked
        // collection does.
        if (player?.unLockManage.GetUnLockState(ConfigId.UnLock.collect, true) != true) return;
        // -1 and null mean that no other page opened the view.
        auctionPanel?.InitCollect(-1, null);
        player.unLockManage.SetShowFirstTips(ConfigId.firstID.collect, null);
        SetButtonPanel(false);
    }

    /// <summary>
    /// Flips the slider, the mute state and the saved preference together. From music on: the
    /// slider goes from 1 to 0, AllMute becomes true, 1 is saved and the fill disappears.
    /// </summary>
    private void SwitchMusic()
    {
        var music = MusicManage.Single;
        if (_slider != null) _slider.SetValueWithoutNotify(1 - _slider.Value);
        music.AllSetMute(!music.AllMute);
        // Read after the toggle, so the new state is stored; without a running host the switch
        // still works but is not saved.
        if (EngineHost.HasCurrent) EngineHost.Current.Preferences.SetInt(PrefKey.Music, music.AllMute ? 1 : 0);
        ShowFill();
    }

    private void ShowFill()
    {
        if (_slider?.Fill is { } fill) fill.Node.SetActive(_slider.Value >= 1);
    }

    private static void OpenCatalogue()
    {
        // Falls back to the object registry when there is no spine, or when its shared popup is
        // missing or of another type.
        var catalogue = GameLinks.Spine?.SharedPopup(ScreenName.ProductionPanel) as ProductionPanel
                        ?? ObjectManage.GM.GetObject<ProductionPanel>();
        catalogue?.InitShow();
    }

    private static void OpenGiftCode()
    {
        var popup = GameLinks.Spine?.SharedPopup(ScreenName.CodePanel);
        // The pattern covers both a missing popup and one whose node is gone; either way only a
        // log line is written.
        if (popup is { IsAlive: true }) popup.ShowView();
        else Log.Info("no gift-code popup in this build");
    }

    // ------------------------------------------------------------------ the blocks

    /// <summary>The storeroom block: the charm of the collection and the last three items obtained, oldest first.</summary>
    public void RefreshAuction()
    {
        var block = btnStoreroom?.Node;
        var player = play ?? Running;
        if (block == null || player == null) return;
        // Seven significant digits at most: 1234.5 stays as it is, 12345678 reads 1.234568E+07.
        SetText(block, "uppanel/info", "提供的魅力值: " + player.collect.GetALLCharm().ToString("G7", CultureInfo.InvariantCulture));
        var history = player.historyCollects;
        if (history.Count == 0)
        {
            block.Require("without").SetActive(true);
            block.Require("infopanel").SetActive(false);
            return;
        }
        block.Require("without").SetActive(false);
        block.Require("infopanel").SetActive(true);
        var table = config ?? new XmlData(ConfigName.Auction);
        // Slots follow the history's own order from index 0. With two entries, slots 0 and 1 are
        // filled and slot 2 is hidden.
        for (int k = 0; k < 3; k++)
        {
            var slot = block.Require(Slot(k));
            slot.SetActive(k < history.Count);
            if (k >= history.Count) continue;
            var entry = history[k];
            SetText(slot, "time", DateText(entry.GetTime));
            // An id the table lacks is shown as the id itself, so an unknown item does not break
            // the page.
            var name = entry.Id != null && table.ContainsKey(entry.Id) ? table[entry.Id].GetValueOrDefault(ConfigField.Auction.name) : entry.Id;
            SetText(slot, "name", "藏品:" + name);
        }
    }

    /// <summary>The achievement block: points, completed count and the last three completed achievements.</summary>
    public void RefreshAchievementPanel()
    {
        var keeper = AchievesManage.Current;
        // Callers may come when no keeper exists or the page's node is gone; the block then stays
        // as it was.
        if (keeper == null || !IsAlive) return;
        var block = Node.Require(AchievementPath);
        var (points, _) = keeper.GetScore();
        SetText(block, "uppanel/data/point", string.Format(CultureInfo.InvariantCulture, "成就点数:{0}", points));
        SetText(block, "uppanel/data/over",
            string.Format(CultureInfo.InvariantCulture, "完成数:{0}/{1}", keeper.GetNumOfCompleted(), keeper.AchieveData.Count));
        var last = keeper.LastAchieves;
        for (int k = 0; k < 3; k++)
        {
            var slot = block.Require(Slot(k));
            slot.SetActive(k < last.Length);
            if (k >= last.Length) continue;
            var id = last[k];
            // An id without a record leaves record null, and DateText turns that into an empty
            // date.
            keeper.AchieveData.TryGetValue(id, out var record);
            SetText(slot, "time", DateText(record?.Time));
            var name = keeper.config.ContainsKey(id) ? keeper.config[id].GetValueOrDefault(ConfigField.Achieve.name) : id;
            SetText(slot, "name", "成就:" + name);
        }
        // The placeholder appears only when all three slots are hidden.
        block.Require("infopanel/noAchieves").SetActive(last.Length == 0);
    }

    /// <summary>
    /// Builds the node path shared by both blocks: 1 gives "infopanel/info (1)". The space and
    /// brackets are part of the node's name.
    /// </summary>
    private static string Slot(int k) => string.Format(CultureInfo.InvariantCulture, "infopanel/info ({0})", k);

    /// <summary>"考拉{0}/{1}/{2}" with the year less 1900.</summary>
    public static string DateText(SaveTime? time) => time == null
        ? ""
        : string.Format(CultureInfo.InvariantCulture, "考拉{0}/{1}/{2}", time.Year - Unit.offsetYear, time.Month, time.Day);

    /// <summary>
    /// The label must exist under the root, as the result is used without a null check.
    /// </summary>
    private static void SetText(Node root, string path, string text)
    {
        root.Require<Label>(path).Text = text;
    }
}
