using Engine;

namespace Game;

// Telling the player when the game could not be saved.
public partial class GameCenter
{
    public const string TextSaveFailed = "游戏进度没能保存！\n存档文件夹：{0}\n原因：{1}\n游戏照常进行，每过一天都会再试着保存，上次保存的进度不受影响。";

    public const string ReasonDiskFull = "磁盘空间不足";
    public const string ReasonReadOnly = "磁盘是只读的";
    public const string ReasonNoPermission = "没有写入这个文件夹的权限";
    public const string ReasonNoFolder = "文件夹不存在，也无法创建";
    public const string ReasonOther = "写入出错（{0}）";

    // Told once; a save that succeeds after that lets the next failure be told again.
    private bool _saveFailureTold;

    private void ListenToSaves() => RWLocalFile.Outcome += OnSaveOutcome;

    private void StopListeningToSaves() => RWLocalFile.Outcome -= OnSaveOutcome;

    // On the writer thread: handed to the main thread.
    private void OnSaveOutcome(RWLocalFile.SaveOutcome outcome) => TickManage.Main.Deferred.Enqueue(() => TakeSaveOutcome(outcome));

    private void TakeSaveOutcome(RWLocalFile.SaveOutcome outcome)
    {
        if (!IsAlive) return;
        if (outcome.Failure == null)
        {
            if (outcome.WholeSave) _saveFailureTold = false;
            return;
        }
        if (_saveFailureTold) return;
        _saveFailureTold = true;
        var hint = Dialog();
        hint?.ShowHint(TitleSystemHint, string.Format(TextSaveFailed, outcome.Folder, SaveFailureReason(outcome.Failure)),
            new[] { "确定" }, new Action[] { () => hint.HideView() });
    }

    /// <summary>Why a file could not be written, in the player's words.</summary>
    public static string SaveFailureReason(Exception e) => e switch
    {
        DirectoryNotFoundException => ReasonNoFolder,
        UnauthorizedAccessException => ReasonNoPermission,
        IOException io when IsDiskFull(io) => ReasonDiskFull,
        IOException io when IsReadOnlyDisk(io) => ReasonReadOnly,
        _ => string.Format(ReasonOther, e.Message),
    };

    // The system's error numbers: on Windows in the low word of the result, elsewhere the result itself.
    private static bool IsDiskFull(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x27 or 0x70 : e.HResult is 28 || (OperatingSystem.IsLinux() && e.HResult == 122);

    private static bool IsReadOnlyDisk(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 0x13 : e.HResult is 30;
}
