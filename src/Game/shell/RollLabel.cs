using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// The news ticker of the head-up display: today's messages slide in from the right one after another, wait a
/// second at the centre while more follow, and slide out to the left; the last one stays. Two texts carry the
/// same message and move together: the plain one and the one inside the day progress bar.
/// </summary>
public sealed class RollLabel : BaseGmManage
{
    public enum VecType
    {
        Non = 0,
        Right = 1,
        Centre = 2,
        Left = 3,
    }

    /// <summary>Texts longer than this are cut (advert notices excepted).</summary>
    public const int MaxChars = 27;

    public const string CutMark = ".......";

    /// <summary>Canvas units a second.</summary>
    public const float Speed = 250f;

    /// <summary>Seconds a message waits at the centre when more follow.</summary>
    public const float CentreWait = 1f;

    public Label? label;
    public Label? labelB;
    public Node? rollrect;
    public Node? rollrectB;

    /// <summary>Runs when the ticker is clicked.</summary>
    public Action? OnClick;

    public Vector2 left = new(-1080, 0);
    public Vector2 centre = new(10, 0);
    public Vector2 right = new(1080, 0);

    public VecType m_type = VecType.Non;
    public List<MessageData> listmessage = new();
    public bool canmove;
    public float centretime;

    private bool _bound;

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        label = Node.Require<Label>("label");
        labelB = Node.Require<Label>("progress/labTimeW");
        rollrect = label.Node;
        rollrectB = labelB.Node;
        Node.RequireComponent<ButtonExtend>().OnClick.AddListener(() => OnClick?.Invoke());
    }

    public override void Init() => Bind();

    /// <summary>Today's messages of the log roll through; without one, the newest message stands still.</summary>
    public void SetRollLabel(List<MessageData> messages)
    {
        Bind();
        listmessage = new List<MessageData>();
        if (messages == null || messages.Count == 0) return;
        var today = PlayerInfo.Instance?.time;
        foreach (var m in messages)
        {
            if (m?.Time == null || today == null) continue;
            var d = today.Value;
            if (m.Time.Year == d.Year && m.Time.Month == d.Month && m.Time.Day == d.Day) listmessage.Add(m);
        }
        if (listmessage.Count > 0)
        {
            RefreshRollLabel(listmessage[0]);
            return;
        }
        var newest = messages[^1];
        SetTexts(TextOf(newest));
        Place(centre);
        canmove = false;
        m_type = VecType.Non;
    }

    /// <summary>Starts a message rolling in from the right.</summary>
    public void RefreshRollLabel(MessageData message)
    {
        SetTexts(TextOf(message));
        m_type = VecType.Right;
        Place(right);
        if (listmessage.Count > 0 && ReferenceEquals(listmessage[0], message)) listmessage.RemoveAt(0);
        else listmessage.Remove(message);
        canmove = true;
    }

    /// <summary>The ticker's text of a message: cut to 27 characters, or whole and coloured for an advert notice.</summary>
    public static string TextOf(MessageData message)
    {
        var text = MessageManage.MessageToString(message);
        if (message.Type == MessageType.AD) return "<color=#a83434>" + text + "</color>";
        if (text.Length > MaxChars) return text[..MaxChars] + CutMark;
        return text;
    }

    protected override void FixedUpdate()
    {
        if (GameCenter.Single?.GamePause == true) return;
        var dt = EngineHost.Current.Time.FixedDeltaTime;
        if (canmove) MoveRolling(Speed * dt);
        if (m_type == VecType.Centre && !canmove)
        {
            centretime += dt;
            if (centretime >= CentreWait - 1e-4f)
            {
                centretime = 0;
                canmove = true;
            }
        }
    }

    /// <summary>Moves both texts left by <paramref name="distance"/> and moves the sequence on at the stops.</summary>
    public void MoveRolling(float distance)
    {
        if (rollrect == null) return;
        var p = rollrect.AnchoredPosition;
        p.X -= distance;
        rollrect.AnchoredPosition = p;
        if (rollrectB != null) rollrectB.AnchoredPosition = p;
        if (m_type == VecType.Right && p.X <= centre.X)
        {
            Place(centre);
            canmove = false;
            m_type = listmessage.Count > 0 ? VecType.Centre : VecType.Non;
        }
        else if (m_type == VecType.Centre && p.X <= left.X)
        {
            canmove = false;
            m_type = VecType.Left;
            if (listmessage.Count > 0) RefreshRollLabel(listmessage[0]);
        }
    }

    private void SetTexts(string text)
    {
        if (label != null) label.Text = text;
        if (labelB != null) labelB.Text = text;
    }

    private void Place(Vector2 at)
    {
        if (rollrect != null) rollrect.AnchoredPosition = at;
        if (rollrectB != null) rollrectB.AnchoredPosition = at;
    }

    protected override void OnDestroy()
    {
        m_type = VecType.Non;
        Place(centre);
        base.OnDestroy();
    }
}
