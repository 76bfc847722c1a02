using Banknotes.Engine.Rendering;
using System.Numerics;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>
/// A clipped viewport (its own node) over a taller content node that the finger drags vertically,
/// with inertia. Put a VerticalLayout with FitContent on the content to list items.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float _velocity;
    private bool _dragging;

    public Node? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Keep moving after the finger lets go.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of speed kept per second after release.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Makes the content child, the clip and a transparent hit area for drags.</summary>
    public static ScrollView Create(Node parent, string name = "ScrollView")
    {
        var node = new Node(name, parent);
        node.AddBehaviour<RectMask>();
        var hit = node.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var content = new Node("Content", node);
        content.Rect.AnchorMin = new Vector2(0, 0);
        content.Rect.AnchorMax = new Vector2(1, 0);
        content.Rect.Pivot = new Vector2(0.5f, 0);
        content.Rect.SizeDelta = new Vector2(0, 0);
        var sv = node.AddBehaviour<ScrollView>();
        sv.Content = content;
        return sv;
    }

    /// <summary>How far the content is scrolled, in canvas units from its top.</summary>
    public float ScrollOffset
    {
        get => Content == null ? 0f : -Content.Rect.AnchoredPosition.Y;
        set
        {
            if (Content == null) return;
            Content.Rect.AnchoredPosition = Content.Rect.AnchoredPosition with { Y = -Math.Clamp(value, 0f, MaxOffset) };
        }
    }

    public float MaxOffset => Content == null ? 0f : Math.Max(0f, Content.Rect.Height - Rect.Height);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1f : 1f - ScrollOffset / MaxOffset;
        set => ScrollOffset = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset;
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) { _dragging = true; _velocity = 0; }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!Vertical || Content == null) return;
        ScrollOffset -= e.Delta.Y;
        float dt = Math.Max(Time.DeltaTime, 1e-3f);
        _velocity = -e.Delta.Y / dt;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e) => _dragging = false;

    protected override void Update()
    {
        if (_dragging || _velocity == 0f) return;
        if (!Inertia) { _velocity = 0f; return; }
        ScrollOffset += _velocity * Time.DeltaTime;
        _velocity *= MathF.Pow(DecelerationRate, Time.DeltaTime);
        if (MathF.Abs(_velocity) < 1f || ScrollOffset <= 0f || ScrollOffset >= MaxOffset) _velocity = 0f;
    }

    protected override void LateUpdate() => ScrollOffset = ScrollOffset;
}
