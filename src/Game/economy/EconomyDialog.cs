using Engine;

namespace Game;

/// <summary>The dialogs of the economy's refusals and confirmations, through the one dialog of the game.</summary>
internal static class EconomyDialog
{
    public const string Ok = "确定";
    public const string Cancel = "取消";

    private static HintPanel? Panel => ObjectManage.GM.GetObject<HintPanel>();

    /// <summary>A notice with the single button "确定" that closes it. Without a dialog on screen the text is logged.</summary>
    public static void Notice(string title, string text)
    {
        var hint = Panel;
        if (hint == null)
        {
            Log.Info($"notice [{title}] {text}");
            return;
        }
        hint.ShowHint(title, text, new[] { Ok }, new Action[] { () => hint.HideView() });
    }

    /// <summary>A question with "确定" (closes, then runs <paramref name="onOk"/>) and "取消" (only closes).</summary>
    public static void Confirm(string title, string text, Action onOk)
    {
        var hint = Panel;
        if (hint == null)
        {
            Log.Info($"question without a dialog [{title}] {text}");
            return;
        }
        hint.ShowHint(title, text, new[] { Ok, Cancel }, new Action[]
        {
            () =>
            {
                hint.HideView();
                onOk();
            },
            () => hint.HideView(),
        });
    }
}
