using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A single-line text field. Pressing it selects it; typed characters (the window's text input, so Chinese input
/// methods work) go to the selected field. Shows <see cref="Placeholder"/> while empty and a caret while selected.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextInputHandler, ISelectHandler
{
    private string _text = "";
    private int _caret;
    private bool _focused;

    /// <summary>The label that shows the text.</summary>
    public Label? TextLabel { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Node? Placeholder { get; set; }

    /// <summary>Most characters accepted (0: no limit). Counted in text elements, so a Chinese character is one.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => _focused;

    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) { Refresh(); return; }
            _text = v;
            _caret = _text.Length;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        _caret = _text.Length;
        Refresh();
    }

    private string Limit(string s)
    {
        s = s.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit <= 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= CharacterLimit ? s : info.SubstringByTextElements(0, CharacterLimit);
    }

    protected override void Awake()
    {
        base.Awake();
        Refresh();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) EngineHost.Current.Events.Select(Node);
    }

    public void OnSelect()
    {
        if (!IsInteractable()) return;
        _focused = true;
        _caret = _text.Length;
        EngineHost.Current.TextInputWanted = true;
        Refresh();
    }

    public void OnDeselect()
    {
        if (!_focused) return;
        _focused = false;
        EngineHost.Current.TextInputWanted = false;
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    public void OnTextInput(char c)
    {
        if (!_focused || !IsInteractable()) return;
        if (char.IsControl(c)) return;
        var next = _text.Insert(Math.Clamp(_caret, 0, _text.Length), c.ToString());
        var limited = Limit(next);
        if (limited != next) return;
        _text = next;
        _caret++;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    public void OnKey(Key key)
    {
        if (!_focused) return;
        switch (key)
        {
            case Key.Back when _caret > 0:
            {
                var remove = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                _text = _text.Remove(_caret - remove, remove);
                _caret -= remove;
                Refresh();
                OnValueChanged.Invoke(_text);
                break;
            }
            case Key.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, char.IsSurrogatePair(_text, _caret) ? 2 : 1);
                Refresh();
                OnValueChanged.Invoke(_text);
                break;
            case Key.Left: _caret = Math.Max(0, Previous(Math.Min(_caret, _text.Length))); Refresh(); break;
            case Key.Right: _caret = Math.Min(_text.Length, Next(_caret)); Refresh(); break;
            case Key.Home: _caret = 0; Refresh(); break;
            case Key.End: _caret = _text.Length; Refresh(); break;
            case Key.Enter: EngineHost.Current.Events.Select(null); break;
        }
    }

    private void Refresh()
    {
        if (TextLabel != null) TextLabel.Text = Shown(TextLabel);
        Placeholder?.SetActive(_text.Length == 0 && !_focused);
    }

    // The first character shown when the text is wider than the label.
    private int _scroll;

    /// <summary>
    /// The part of the text the label shows, with the caret while selected. A text wider than the label shows the
    /// run that fits around the caret (from the start while not selected), so it never spills out of its box.
    /// </summary>
    private string Shown(Label label)
    {
        int caret = _focused ? Math.Clamp(_caret, 0, _text.Length) : -1;
        string mark = caret >= 0 ? "|" : "";
        var full = caret >= 0 ? _text.Insert(caret, mark) : _text;
        float room = label.Node.Size.X;
        if (label.Wrap || room <= 0 || !EngineHost.HasCurrent || Width(label, full) <= room)
        {
            _scroll = 0;
            return full;
        }
        int anchor = Math.Max(caret, 0);
        _scroll = Math.Clamp(_scroll, 0, anchor);
        if (_scroll > 0 && _scroll < _text.Length && char.IsSurrogatePair(_text[_scroll - 1], _text[_scroll])) _scroll--;
        while (_scroll < anchor && Width(label, _text[_scroll..anchor] + mark) > room) _scroll = Next(_scroll);
        int end = anchor;
        while (end < _text.Length && Width(label, _text[_scroll..Next(end)] + mark) <= room) end = Next(end);
        var shown = _text[_scroll..end];
        return caret >= 0 ? shown.Insert(caret - _scroll, mark) : shown;
    }

    // The caret steps over a character drawn from two UTF-16 units whole, never into its middle.
    private int Next(int i) => i + (i + 1 < _text.Length && char.IsSurrogatePair(_text[i], _text[i + 1]) ? 2 : 1);

    private int Previous(int i) => i - (i >= 2 && char.IsSurrogatePair(_text[i - 2], _text[i - 1]) ? 2 : 1);

    private static float Width(Label label, string text)
        => Label.Layout(text, label.FontSize, float.PositiveInfinity, label.LineSpacing, false, EngineHost.Current.TextMetrics).Width;

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var f = (InputField)copy;
        f.TextLabel = map.Map(TextLabel);
        f.Placeholder = map.Map(Placeholder);
        f.CharacterLimit = CharacterLimit;
        f._text = _text;
    }
}

/// <summary>A point of a chart line as fractions of the chart's width and height.</summary>
public readonly record struct ChartPoint(float X, float Y);

/// <summary>
/// A line chart on a grid: horizontal cells of <see cref="CellWidth"/>, vertical cells of <see cref="CellHeight"/>,
/// each vertical cell worth <see cref="ValueStep"/> above <see cref="BottomValue"/>; line 0 is given as fractions
/// of the chart; unit labels along the left edge show the values of the grid lines.
/// </summary>
public sealed class LineChart : Graphic
{
    private readonly List<List<ChartPoint>> _lines = new();

    public LineChart()
    {
        RaycastTarget = false;
    }

    public float CellWidth { get; set; } = 60;
    public float CellHeight { get; set; } = 60;
    public float ValueStep { get; set; } = 1;
    public float BottomValue { get; set; }
    public bool ShowUnitLabels { get; set; } = true;
    public Color GridColor { get; set; } = new(0, 0, 0, 0.12f);
    public Color LabelColor { get; set; } = new(0.3f, 0.25f, 0.2f, 1f);
    public float LineWidth { get; set; } = 3f;
    public float LabelSize { get; set; } = 18f;
    public string LabelFormat { get; set; } = "0.##";

    public IReadOnlyList<IReadOnlyList<ChartPoint>> Lines => _lines;

    /// <summary>Sets (or replaces) line <paramref name="index"/>.</summary>
    public void SetLine(int index, IEnumerable<ChartPoint> points)
    {
        while (_lines.Count <= index) _lines.Add(new List<ChartPoint>());
        _lines[index] = points.Where(p => float.IsFinite(p.X) && float.IsFinite(p.Y)).ToList();
    }

    public void ClearLines() => _lines.Clear();

    /// <summary>The value a grid line stands for.</summary>
    public float ValueAtRow(int row) => BottomValue + row * ValueStep;

    public int Rows => CellHeight <= 0 ? 0 : (int)MathF.Floor(Node.Size.Y / CellHeight + 0.001f);

    protected internal override void Draw(in DrawContext ctx)
    {
        var r = ctx.WorldRect;
        var a = ctx.Alpha * Color.A;
        if (a <= 0.001f || r.Width <= 0 || r.Height <= 0) return;
        var sx = MathF.Abs(ctx.Scale.X);
        var sy = MathF.Abs(ctx.Scale.Y);
        var grid = GridColor with { A = GridColor.A * a };
        if (CellHeight > 0)
        {
            var rows = (int)MathF.Floor(r.Height / (CellHeight * sy) + 0.001f);
            for (var i = 0; i <= rows && i < 200; i++)
            {
                var y = r.Y + i * CellHeight * sy;
                ctx.Renderer.DrawLine(new Vector2(r.X, y), new Vector2(r.XMax, y), 1, grid);
                if (ShowUnitLabels)
                {
                    var text = ValueAtRow(i).ToString(LabelFormat, CultureInfo.InvariantCulture);
                    var size = LabelSize * sy;
                    float w = 0;
                    foreach (var ch in text) w += ctx.Metrics.Advance(ch, size);
                    ctx.Renderer.DrawText(text, new Vector2(r.X - w - 6, y + ctx.Metrics.LineHeight(size) / 2), size, LabelColor with { A = LabelColor.A * a });
                }
            }
        }
        if (CellWidth > 0)
        {
            var cols = (int)MathF.Floor(r.Width / (CellWidth * sx) + 0.001f);
            for (var i = 0; i <= cols && i < 400; i++)
            {
                var x = r.X + i * CellWidth * sx;
                ctx.Renderer.DrawLine(new Vector2(x, r.Y), new Vector2(x, r.YMax), 1, grid);
            }
        }
        var color = Color with { A = a };
        foreach (var line in _lines)
        {
            for (var i = 1; i < line.Count; i++)
            {
                var p0 = new Vector2(r.X + line[i - 1].X * r.Width, r.Y + line[i - 1].Y * r.Height);
                var p1 = new Vector2(r.X + line[i].X * r.Width, r.Y + line[i].Y * r.Height);
                ctx.Renderer.DrawLine(p0, p1, LineWidth * sy, color);
            }
        }
    }

    protected internal override void CopyTo(Component copy, CloneMap map)
    {
        base.CopyTo(copy, map);
        var c = (LineChart)copy;
        c.CellWidth = CellWidth;
        c.CellHeight = CellHeight;
        c.ValueStep = ValueStep;
        c.BottomValue = BottomValue;
        c.ShowUnitLabels = ShowUnitLabels;
        c.GridColor = GridColor;
        c.LabelColor = LabelColor;
        c.LineWidth = LineWidth;
        c.LabelSize = LabelSize;
        c.LabelFormat = LabelFormat;
        foreach (var l in _lines) c._lines.Add(new List<ChartPoint>(l));
    }
}
