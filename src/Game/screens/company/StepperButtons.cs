using Engine;

namespace Game;

/// <summary>The quantity steppers of the company popups: a press steps once and repeats while held.</summary>
internal static class StepperButtons
{
    /// <summary>Wires the button at <paramref name="path"/>: a press starts <paramref name="repeat"/> with the step, a release (or leaving it) stops it.</summary>
    public static ButtonExtend Bind(Node root, string path, HoldRepeat repeat, Action step)
    {
        var b = root.Require<ButtonExtend>(path);
        b.OnPointDown += () => repeat.Start(step);
        b.OnPointUp += repeat.Stop;
        return b;
    }

    /// <summary>The caption of a stepper: the text of its first child.</summary>
    public static void Caption(ButtonExtend? b, string text)
    {
        if (b != null && b.Node.ChildCount > 0 && b.Node.GetChild(0).GetComponent<Label>() is { } label) label.Text = text;
    }
}
