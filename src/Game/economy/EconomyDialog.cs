using Engine;

namespace Game;

/// <summary>
/// The game's one modal dialog as the models and their screens use it: notices, questions and refusals. Without a
/// dialog panel (a model run without screens) the text goes to the log and no answer is waited for.
/// </summary>
internal static class EconomyDialog
{
    public const string Ok = "确定";
    public const string Cancel = "取消";
    public const string NoPersonalMoneyText = "个人资金不足，可从公司资金中转出到个人资金";

    private static HintPanel? Panel => ObjectManage.GM.GetObject<HintPanel>();

    /// <summary>The dialog with one button per label; each button runs its action, which closes the dialog itself.</summary>
    public static void Show(string title, string text, string[] labels, Action[] actions)
    {
        var hint = Panel;
        if (hint == null)
        {
            Log.Info($"dialog without a dialog panel [{title}] {text}");
            return;
        }
        hint.ShowHint(title, text, labels, actions);
    }

    /// <summary>Closes the dialog on top.</summary>
    public static void Close() => Panel?.HideView();

    /// <summary>A notice with the single button "确定" that closes it.</summary>
    public static void Notice(string title, string text) => Show(title, text, new[] { Ok }, new Action[] { Close });

    /// <summary>A question with "确定" (closes, then runs <paramref name="onOk"/>) and "取消" (only closes).</summary>
    public static void Confirm(string title, string text, Action onOk) =>
        Show(title, text, new[] { Ok, Cancel }, new Action[]
        {
            () =>
            {
                Close();
                onOk();
            },
            Close,
        });

    /// <summary>
    /// The refusal for lack of personal money: "取消" closes it; "天使资金" runs <paramref name="beforeCentre"/> (a
    /// popup that closes itself), shows the reward centre and closes the dialog.
    /// </summary>
    public static void NoPersonalMoney(Action? beforeCentre = null) =>
        Show("提示", NoPersonalMoneyText, new[] { Cancel, "天使资金" }, new Action[]
        {
            Close,
            () =>
            {
                beforeCentre?.Invoke();
                GameLinks.Spine?.ShowBarPanel();
                Close();
            },
        });
}
