using Engine;

namespace Game;

/// <summary>The type names of the screens and popups the spine creates from their layouts.</summary>
public static class ScreenName
{
    public const string HomeFrame = "HomeFrame";
    public const string CommpanyList = "CommpanyList";
    public const string AchievePanel = "AchievePanel";
    public const string IndustryInfo = "IndustryInfo";
    public const string InvestPanel = "InvestPanel";
    public const string CollectionPanel = "CollectionPanel";
    public const string BarPanel = "BarPanel";
    public const string HospitalPanel = "HospitalPanel";
    public const string TradePanel = "TradePanel";
    public const string CompanyDetailsPanel = "CompanyDetailsPanel";

    public const string ChangeValuePanel = "ChangeValuePanel";
    public const string StockInfoPanel = "StockInfoPanel";
    public const string ProductionPanel = "ProductionPanel";
    public const string chooseStockplanel = "chooseStockplanel";
    public const string CreateComInOrOutPanel = "CreateComInOrOutPanel";
    public const string CodePanel = "CodePanel";
    public const string DonationPanel = "DonationPanel";
    public const string StopPanel = "StopPanel";
    public const string StartAnimationPanel = "StartAnimationPanel";

    /// <summary>The shared popups in the order they are created.</summary>
    public static readonly string[] SharedPopups =
    {
        ChangeValuePanel, StockInfoPanel, ProductionPanel, chooseStockplanel, CreateComInOrOutPanel, CodePanel,
        DonationPanel, StopPanel,
    };
}

/// <summary>Creating the main screens and popups, switching between the main screens, the general refresh and the end of a run.</summary>
public partial class GameCenter
{
    /// <summary>The shared popups by type name (those whose layout exists).</summary>
    public readonly Dictionary<string, BaseGmManage> popups = new();

    /// <summary>
    /// Creates a screen from the layout folder + "/" + <paramref name="typeName"/> under the spine, hidden and
    /// initialised once; null (with a log line) when the layout is missing or its root has no screen of that name.
    /// </summary>
    public BaseGmManage? CreateScreen(string folder, string typeName)
    {
        if (!EngineHost.HasCurrent) return null;
        if (!EngineHost.Current.Layouts.Exists(folder + "/" + typeName))
        {
            Log.Info("no layout " + folder + "/" + typeName + " in this build");
            return null;
        }
        return LoadResource.LoadResourceByPath(folder, typeName, Node) as BaseGmManage;
    }

    /// <summary>The main screens, in the order start of play creates them.</summary>
    private static readonly string[] MainScreens =
    {
        ScreenName.HomeFrame, ScreenName.CommpanyList, ScreenName.AchievePanel, ScreenName.IndustryInfo, ScreenName.InvestPanel,
        ScreenName.CollectionPanel, ScreenName.BarPanel, ScreenName.HospitalPanel, ScreenName.TradePanel, ScreenName.CompanyDetailsPanel,
    };

    /// <summary>The layouts start of play builds: the main screens and the shared popups.</summary>
    public static IEnumerable<string> StartOfPlayLayouts() =>
        MainScreens.Select(n => ResourcePath.UIPath + "/" + n).Concat(ScreenName.SharedPopups.Select(n => ResourcePath.UIPopupPath + "/" + n));

    private void CreateMainScreens()
    {
        DestroyScreens();
        homeFrame = CreateScreen(ResourcePath.UIPath, ScreenName.HomeFrame);
        homeFrame?.ShowView();
        commpanyList = CreateScreen(ResourcePath.UIPath, ScreenName.CommpanyList);
        achievePanel = CreateScreen(ResourcePath.UIPath, ScreenName.AchievePanel);
        industryInfo = CreateScreen(ResourcePath.UIPath, ScreenName.IndustryInfo);
        investPanel = CreateScreen(ResourcePath.UIPath, ScreenName.InvestPanel);
        collectionPanel = CreateScreen(ResourcePath.UIPath, ScreenName.CollectionPanel);
        barPanel = CreateScreen(ResourcePath.UIPath, ScreenName.BarPanel);
        hospital = CreateScreen(ResourcePath.UIPath, ScreenName.HospitalPanel);
        tradePanel = CreateScreen(ResourcePath.UIPath, ScreenName.TradePanel);
        companyDetailsPanel = CreateScreen(ResourcePath.UIPath, ScreenName.CompanyDetailsPanel);
    }

    private void CreateSharedPopups()
    {
        foreach (var name in ScreenName.SharedPopups)
        {
            var popup = CreateScreen(ResourcePath.UIPopupPath, name);
            if (popup != null) popups[name] = popup;
        }
        StopView = popups.GetValueOrDefault(ScreenName.StopPanel);
    }

    /// <summary>Screens of an earlier start of play under this spine go before new ones are made.</summary>
    private void DestroyScreens()
    {
        foreach (var s in MainScreenList().Concat(popups.Values))
            if (s is { IsAlive: true }) s.Node.Destroy();
        popups.Clear();
        homeFrame = commpanyList = achievePanel = industryInfo = investPanel = collectionPanel = barPanel = hospital = null;
        tradePanel = companyDetailsPanel = StopView = null;
    }

    private IEnumerable<BaseGmManage?> MainScreenList() => new[]
    {
        homeFrame, commpanyList, achievePanel, industryInfo, investPanel, collectionPanel, barPanel, hospital, tradePanel,
        companyDetailsPanel,
    };

    private static bool Shown(BaseGmManage? screen) => screen is { IsAlive: true } && screen.IsActive();

    private static void Hide(BaseGmManage? screen)
    {
        if (screen is { IsAlive: true }) screen.HideView();
    }

    private BaseGmManage? Popup(string name) => popups.TryGetValue(name, out var p) && p.IsAlive ? p : null;

    /// <summary>Hides the navigation bar, every main screen, the amount popup and the stock detail popup.</summary>
    public void HideAllPanel()
    {
        Hud?.SetButton(false);
        Hide(commpanyList);
        Hide(investPanel);
        Hide(industryInfo);
        Hide(barPanel);
        Hide(hospital);
        Hide(achievePanel);
        Hide(collectionPanel);
        Hide(companyDetailsPanel);
        Hide(tradePanel);
        Hide(Popup(ScreenName.ChangeValuePanel));
        Hide(Popup(ScreenName.StockInfoPanel));
    }

    /// <summary>Shows main screen <paramref name="i"/>, then the navigation bar; an unknown number shows only the bar.</summary>
    public void ShowPanel(int i)
    {
        switch (i)
        {
            case 0: commpanyList?.ShowView(); break;
            case 1:
                if (hospital is IHospitalScreen h) h.InitShowView();
                else hospital?.ShowView();
                break;
            case 2: achievePanel?.ShowView(); break;
            case 3: barPanel?.ShowView(); break;
            case 4: investPanel?.ShowView(); break;
            case 5: collectionPanel?.ShowView(); break;
        }
        Hud?.SetButton(true);
    }

    /// <summary>Main screen <paramref name="i"/> alone, with its navigation button highlighted (as the bar opens it).</summary>
    public void OpenScreen(int i)
    {
        HideAllPanel();
        ShowPanel(i);
        Hud?.InitButtons(i);
    }

    /// <summary>The reward centre.</summary>
    public void ShowBarPanel() => OpenScreen(3);

    /// <summary>The investment hub on its auction hall.</summary>
    public void OverAuction()
    {
        OpenScreen(4);
        (investPanel as IInvestHub)?.OnclickAuction();
    }

    /// <summary>The investment hub on its storeroom view, called from page <paramref name="typeui"/>.</summary>
    public void ShowColloctPanel(int typeui, string id)
    {
        OpenScreen(4);
        (investPanel as IInvestHub)?.ShowColloctPanel(typeui, id);
    }

    /// <summary>The way back from the storeroom view: 0 the company list, 1 the company of type <paramref name="id"/>, 2 the stock list.</summary>
    public void BackColloctPanel(int typeui, string id)
    {
        HideAllPanel();
        switch (typeui)
        {
            case 0:
                ShowPanel(0);
                Hud?.InitButtons(0);
                break;
            case 1:
                Hud?.InitButtons(0);
                if (player?.myPLine.GetComById(id) is { } company) (industryInfo as ICompanyScreen)?.InitIndustry(company);
                break;
            case 2:
                ShowPanel(4);
                Hud?.InitButtons(4);
                (investPanel as IInvestHub)?.OnclickStock();
                break;
        }
    }

    /// <summary>The charm figure of the head-up display from the collection.</summary>
    public void RefeshCharmShow()
    {
        if (Hud is { } hud && player != null) hud.SetCharmValue((int)player.collect.GetALLCharm());
    }

    /// <summary>The general refresh: the charm, then each shown screen redraws, the amount popup last.</summary>
    public void RefeshView()
    {
        RefeshCharmShow();
        if (Shown(industryInfo)) industryInfo!.RefreshView();
        if (Shown(investPanel)) investPanel!.RefreshView();
        if (Shown(hospital)) hospital!.RefreshView();
        if (messagepanel is { IsAlive: true } log && log.IsActive()) log.RefreshView();
        if (Shown(barPanel)) barPanel!.RefreshView();
        if (Shown(achievePanel)) achievePanel!.ShowView();
        if (Shown(collectionPanel)) collectionPanel!.RefreshView();
        if (Shown(commpanyList))
        {
            if (commpanyList is ICompanyListScreen list) list.RefreshList();
            else commpanyList!.RefreshView();
        }
        var amount = Popup(ScreenName.ChangeValuePanel);
        if (Shown(amount)) (amount as IAmountPopup)?.OnRefresh?.Invoke();
    }

    /// <summary>The running auction of the hub's hall: shown and not over.</summary>
    private IAuctionHall? RunningAuction()
    {
        if (!Shown(investPanel) || investPanel is not IInvestHub hub) return null;
        var hall = hub.auctionPanel;
        return hall != null && hall.IsActive() && !hall.auctionover ? hall : null;
    }

    /// <summary>Ends the run without saving: the loops stop, the registry empties, the spine goes and the start-up scene loads.</summary>
    public void OverGame()
    {
        gameTick?.ClearInvoke(OnDayAction);
        gameTick?.ClearInvoke(logicFrame);
        ObjectManage.GM.Destroy();
        var host = _host;
        Node.Destroy();
        host?.Scenes.Load(SceneName.Init);
    }

    /// <summary>Whether the father is alive.</summary>
    private bool FatherAlive() => player != null && player.hospital.hosHp > 0;
}
