using System.Text;
using Engine;

namespace Game;

// The way into a game: the title screen, the load road with its restore from the backup, and quitting.
public partial class GameCenter
{
    public const string TitleSystemHint = "系统提示";
    public const string TextRestore = "上次保存数据异常尝试还原";
    public const string TextRestoreFailed = "还原失败";
    public const string TextNoTables = "游戏数据文件缺失或损坏，无法载入存档（存档文件没有改动）。\n";
    public const string TitleQuit = "系统";
    public const string TextQuit = "是否退出游戏";

    /// <summary>Creates the title screen under the spine and shows it.</summary>
    public void ShowStart()
    {
        var title = LoadResource.LoadResourceByPath<StartScene>(ResourcePath.UIPath, Node);
        startScene = title;
        if (title == null)
        {
            Log.Error("no title screen");
            return;
        }
        title.ShowView();
    }

    /// <summary>
    /// Creates the achievement keeper for the game about to start or continue: it reads the per-install record and
    /// registers itself in place of an earlier one.
    /// </summary>
    public AchievesManage CreateAchievesKeeper() => new();

    /// <summary>The path of a save file of the folder of the save files.</summary>
    public static string SaveFilePath(string extension) => GlobalData.SavePath() + "/" + FileName.SaveFile + extension;

    /// <summary>
    /// Builds the player from the unscrambled text of the saved game and starts play. When that fails the player
    /// is offered the restore from the backup of the save before it.
    /// </summary>
    public void loadSave(string text)
    {
        switch (TryLoad(text, "save"))
        {
            case LoadOutcome.Damaged:
                OfferRestore();
                break;
            case LoadOutcome.NoTables:
                break; // the dialog about the game's data is up
        }
    }

    /// <summary>The dialog that offers the restore from the backup; "取消" ends the run.</summary>
    public void OfferRestore()
    {
        var hint = Dialog();
        if (hint == null)
        {
            OverGame();
            return;
        }
        hint.ShowHint(TitleSystemHint, TextRestore, new[] { "确定", "取消" }, new Action[]
        {
            () =>
            {
                hint.HideView();
                Restore();
            },
            () =>
            {
                hint.HideView();
                OverGame();
            },
        });
    }

    /// <summary>
    /// Plays on from the backup; a missing or unreadable backup says so and ends the run. Before play starts the
    /// damaged "SaveFile.sav" is kept aside under its name with the date and time, so that the next save does not
    /// turn it into the backup: the good backup stays until a save of the restored game has taken its place.
    /// </summary>
    public void Restore()
    {
        var text = ReadBackup();
        var outcome = text == null ? LoadOutcome.Damaged : TryLoad(text, "backup", KeepDamagedSaveAside);
        if (outcome != LoadOutcome.Damaged) return;
        var hint = Dialog();
        if (hint == null)
        {
            OverGame();
            return;
        }
        hint.ShowHint(TitleSystemHint, TextRestoreFailed, new[] { "确定" }, new Action[]
        {
            () =>
            {
                hint.HideView();
                OverGame();
            },
        });
    }

    /// <summary>The unscrambled first line of "SaveFile.bank", or null (logged) when it is missing or unreadable.</summary>
    public static string? ReadBackup()
    {
        var path = SaveFilePath(".bank");
        try
        {
            if (!RWLocalFile.IsHaveFile(path))
            {
                Log.Error("restore: no backup " + path);
                return null;
            }
            using var stream = RWLocalFile.ReadFile(path);
            if (stream == null) return null;
            using var reader = new StreamReader(stream, new UTF8Encoding(false, true), detectEncodingFromByteOrderMarks: true);
            var line = reader.ReadLine();
            if (line == null)
            {
                Log.Error("restore: the backup is empty");
                return null;
            }
            return OtherTool.Decrypt(line);
        }
        catch (Exception e)
        {
            Log.Error("restore: the backup cannot be read: " + e.Message);
            return null;
        }
    }

    private enum LoadOutcome { Loaded, Damaged, NoTables }

    /// <summary>
    /// Builds the player from a saved text and starts play. A text that does not load is damaged; tables of its
    /// difficulty that cannot be loaded are the game's data at fault, not the save's, and a dialog says so.
    /// </summary>
    private LoadOutcome TryLoad(string text, string what, Action? beforePlay = null)
    {
        try
        {
            player = new PlayerInfo(text);
        }
        catch (ConfigLoadException e)
        {
            Log.Error($"the {what} does not load, its tables are missing or damaged: {e}");
            ShowNoTables(e);
            return LoadOutcome.NoTables;
        }
        catch (Exception e)
        {
            Log.Error($"the {what} does not load: {e}");
            return LoadOutcome.Damaged;
        }
        beforePlay?.Invoke();
        StartGame(true);
        return LoadOutcome.Loaded;
    }

    /// <summary>The save files are left as they are; "确定" goes back to the start.</summary>
    private void ShowNoTables(ConfigLoadException e)
    {
        var hint = Dialog();
        if (hint == null)
        {
            OverGame();
            return;
        }
        hint.ShowHint(TitleSystemHint, TextNoTables + e.Message, new[] { "确定" }, new Action[]
        {
            () =>
            {
                hint.HideView();
                OverGame();
            },
        });
    }

    private static void KeepDamagedSaveAside()
    {
        var sav = SaveFilePath(".sav");
        if (!RWLocalFile.IsHaveFile(sav)) return;
        var aside = RWLocalFile.KeepAside(sav);
        if (aside != null) Log.Error($"restored from the backup; the damaged save was kept as {aside}");
    }

    private HintPanel? Dialog()
    {
        var hint = ObjectManage.GM.GetObject<HintPanel>();
        if (hint != null) return hint;
        hint = LoadResource.LoadResourceByPath<HintPanel>(ResourcePath.UIPopupPath, Node);
        if (hint == null) Log.Error("no dialog");
        return hint;
    }

    /// <summary>
    /// The quit question of the back button (with no popup open) and of the window's close button (always): asks
    /// "是否退出游戏" once, however often it is asked again until the player answers. "确定" stops the game clock,
    /// waits for the save files still being written and quits.
    /// </summary>
    public void back()
    {
        if (isShowQuit) return;
        var hint = Dialog();
        if (hint == null)
        {
            QuitNow();
            return;
        }
        isShowQuit = true;
        // The tutorial's spotlight takes every press; it steps aside (as after ten misses) so the question can be answered.
        if (GetObject<Guide>() is { IsAlive: true } guide && guide.Node.ActiveSelf) guide.HideView();
        // A rewarded video stands above every screen: it waits, out of sight, until the question is answered.
        var video = (AndroidSDK.Single?.Video as DesktopRewardedVideo)?.Panel;
        video?.StepAside(true);
        hint.ShowHint(TitleQuit, TextQuit, new[] { "确定", "取消" }, new Action[]
        {
            QuitNow,
            () =>
            {
                isShowQuit = false;
                hint.HideView();
                video?.StepAside(false);
            },
        });
    }

    /// <summary>Quits the application once the queued save writes are on the disk.</summary>
    public void QuitNow()
    {
        gameTick?.Destroy();
        gameTick = null;
        RWLocalFile.WaitForQueuedWrites();
        EngineHost.Current.App.Quit();
    }
}
