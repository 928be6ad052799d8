namespace Game;

/// <summary>The spine as the models reach it (<see cref="GameLinks.Spine"/>).</summary>
public partial class GameCenter : IGameSpine
{
    /// <summary>The reward centre's demonstration switch: robot research gives five levels at a time.</summary>
    public bool OpenAddSpeedRobotTech => (barPanel as BarPanel)?.OpenAddSpeedRobotTech ?? false;

    IHeadUpDisplay? IGameSpine.Hud => Hud;

    IAmountPopup? IGameSpine.AmountPopup => Popup(ScreenName.ChangeValuePanel) as IAmountPopup;

    BaseGmManage? IGameSpine.SharedPopup(string name) => Popup(name);

    BaseGmManage? IGameSpine.investPanel => investPanel;

    /// <summary>The storeroom block of the collection page, when the page is shown.</summary>
    public void RefreshCollectionAuction()
    {
        if (Shown(collectionPanel)) (collectionPanel as ICollectionPage)?.RefreshAuction();
    }

    /// <summary>The achievement block of the collection page, when the page exists.</summary>
    public void RefreshAchievementPanel() => (collectionPanel as ICollectionPage)?.RefreshAchievementPanel();

    /// <summary>The storeroom views of the investment hub, the collection page and the hospital screen.</summary>
    public void RebuildCollectionViews()
    {
        foreach (var screen in new[] { investPanel, collectionPanel, hospital })
            if (screen is { IsAlive: true }) (screen as ICollectionView)?.InitCollectauctionPanel();
    }

    /// <summary>The hospital screen, when it is shown.</summary>
    public void RefreshHospitalScreen()
    {
        if (Shown(hospital)) hospital!.RefreshView();
    }

    /// <summary>The trade screen's rows, when the screen exists.</summary>
    public void RebuildTradeRows() => (tradePanel as ITradeScreen)?.CreatInfo();

    /// <summary>Redraws the reward centre when it is shown.</summary>
    public void RefreshBarPanel()
    {
        if (Shown(barPanel)) barPanel!.RefreshView();
    }

    /// <summary>Redraws the collection page when it is shown.</summary>
    public void RefreshCollectionPanel()
    {
        if (Shown(collectionPanel)) collectionPanel!.RefreshView();
    }

    /// <summary>The game-over newspapers; without the story the run ends at once.</summary>
    public void ShowOver()
    {
        if (newPaperPanel is INewspaperStory story) story.ShowOver();
        else OverGame();
    }

    /// <summary>The winning newspapers, which delete both save files; without the story the files go and the run ends.</summary>
    public void ShowEnd()
    {
        if (newPaperPanel is INewspaperStory story)
        {
            story.ShowEnd();
            return;
        }
        HospitalManage.DeleteEndedGame();
        OverGame();
    }

    /// <summary>The loading overlay of the head-up display.</summary>
    public void ShowLoad() => Hud?.ShowLoad();

    /// <summary>Takes the loading overlay away before its time.</summary>
    public void HideLoad() => (Hud as HomeFrame)?.HideLoad();

    /// <summary>The record buttons of the head-up display and the title screen.</summary>
    public void ResetBtnShareText(int state)
    {
        if (homeFrame is HomeFrame { IsAlive: true } hud) hud.ResetBtnShareText(state);
        if (startScene is StartScene { IsAlive: true } title) title.ResetBtnShareText(state);
    }

    /// <summary>The auction that waited for a money advert goes on, with the raise the money was for.</summary>
    public void BackGetMonoy() => (investPanel as IInvestHub)?.auctionPanel?.BackGetMonoy();

    /// <summary>The time machine without an action of its own (the time-back advert reward).</summary>
    public void ShowSetBackTime() => (Popup(ScreenName.ChangeValuePanel) as IAmountPopup)?.ShowSetBackTime(null);
}
