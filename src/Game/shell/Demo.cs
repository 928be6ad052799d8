using Engine;

namespace Game;

/// <summary>
/// Logic of the smoke screen ("Prefab/UI/Demo"), shown while the game has no start-up scene: its buttons
/// write what was clicked into the status line, and the chart gets a made-up price line.
/// </summary>
public sealed class Demo : Component
{
    private static readonly float[] Prices = { 0.35f, 0.5f, 0.42f, 0.7f, 0.62f, 0.85f, 0.78f, 0.95f, 0.6f, 0.72f, 0.55f };

    protected override void Awake()
    {
        var status = Node.Require("Status").RequireComponent<Label>();
        foreach (var button in Node.Require("Buttons").Children)
        {
            var text = button.Require("Text").RequireComponent<Label>().Text;
            button.RequireComponent<Button>().OnClick.AddListener(() => status.Text = "已点击: " + text);
        }
        Node.Require("Card/Chart").RequireComponent<LineChart>()
            .SetLine(0, Prices.Select((y, i) => new ChartPoint(i / (float)(Prices.Length - 1), y)));
    }
}
