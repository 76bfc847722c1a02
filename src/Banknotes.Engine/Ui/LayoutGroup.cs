using System.Numerics;
using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>
/// Places the active children of its node every frame (after tweens, before drawing). Switch it off
/// to leave the children where they are; switched on again it lays them out again.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    [NotCopied] private readonly List<Node> _items = new();

    public float PaddingLeft { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingBottom { get; set; }
    public float Spacing { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>Resize the node along the layout axis to fit the children (a scroll view's content).</summary>
    public bool FitContent { get; set; }

    public void SetPadding(float all) => PaddingLeft = PaddingTop = PaddingRight = PaddingBottom = all;

    protected override void OnEnable() => LayoutNow();
    protected override void LateUpdate() => LayoutNow();

    /// <summary>Lays the children out at once.</summary>
    public void LayoutNow()
    {
        _items.Clear();
        var cs = Node.ChildList;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.ActiveSelf) continue;
            var le = c.GetBehaviour<LayoutElement>();
            if (le != null && le.IgnoreLayout && le.IsActiveAndEnabled) continue;
            // A nested group that fits its content sizes itself first, so this one sees its new size.
            var inner = c.GetBehaviour<LayoutGroup>();
            if (inner != null && inner.FitContent && inner.IsActiveAndEnabled) inner.LayoutNow();
            _items.Add(c);
        }
        Arrange(_items);
    }

    protected abstract void Arrange(List<Node> items);

    protected static Vector2 SizeOf(Node n)
    {
        var s = n.Rect.Size;
        var le = n.GetBehaviour<LayoutElement>();
        if (le != null)
        {
            if (le.PreferredWidth >= 0) s.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) s.Y = le.PreferredHeight;
        }
        return s;
    }

    /// <summary>Puts a child's top-left corner at a point measured from the group's top-left, with a size.</summary>
    protected void Place(Node child, Vector2 topLeft, Vector2 size)
    {
        var r = child.Rect;
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.SizeDelta = size;
        r.AnchoredPosition = topLeft + size * r.Pivot;
    }

    protected float AlignX(float free) => ((int)ChildAlignment % 3) switch { 0 => 0f, 1 => free / 2f, _ => free };
    protected float AlignY(float free) => ((int)ChildAlignment / 3) switch { 0 => 0f, 1 => free / 2f, _ => free };
}
