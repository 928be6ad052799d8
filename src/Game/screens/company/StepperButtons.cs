using Engine;

namespace Game;

/// <summary>The quantity steppers of the company popups: a press steps once and repeats while held.</summary>
internal static class StepperButtons
{
    /// <summary>Wires the button at <paramref name="path"/>: a press starts <paramref name="repeat"/> with the step, a release (or leaving it) stops it.</summary>
    public static ButtonExtend Bind(Node root, string path, HoldRepeat repeat, Action step)
    {
        var b = root.Require<ButtonExtend>(path);
        b.Node.Require<Label>("Text");
        b.OnPointDown += () => repeat.Start(step);
        b.OnPointUp += repeat.Stop;
        return b;
    }

    /// <summary>The caption of a stepper: the text of its child "Text".</summary>
    public static void Caption(ButtonExtend? b, string text)
    {
        if (b?.Node.Require<Label>("Text") is { } label) label.Text = text;
    }
}
