using System.Numerics;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Nodes;

/// <summary>
/// The placement of a node inside its parent's rectangle. Canvas space: origin at the top-left, Y down.
/// Anchors and pivot are fractions of the parent (anchors) or own rectangle (pivot): (0,0) is the
/// top-left corner, (1,1) the bottom-right. The node's local origin is its pivot.
/// </summary>
public sealed class RectTransform
{
    private readonly Node _node;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private float _rotationY;

    internal RectTransform(Node node) => _node = node;

    public Node Node => _node;

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    /// <summary>Size added to the span between the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }
    public Vector2 LocalScale { get => _localScale; set => _localScale = value; }
    /// <summary>Rotation about the screen axis in degrees, clockwise on screen.</summary>
    public float LocalRotation { get => _localRotation; set => _localRotation = value; }
    /// <summary>Rotation about the vertical axis in degrees (a card turning); drawn edge-on at 90.</summary>
    public float RotationY { get => _rotationY; set => _rotationY = value; }

    /// <summary>True while the back of the node faces the viewer (RotationY between 90 and 270).</summary>
    public bool IsBackFacing => MathF.Cos(_rotationY * (MathF.PI / 180f)) < 0f;

    internal void CopyFrom(RectTransform o)
    {
        _anchorMin = o._anchorMin; _anchorMax = o._anchorMax; _pivot = o._pivot;
        _anchoredPosition = o._anchoredPosition; _sizeDelta = o._sizeDelta; _localScale = o._localScale;
        _localRotation = o._localRotation; _rotationY = o._rotationY;
    }

    /// <summary>Size of the parent's rectangle (the canvas for roots).</summary>
    private Vector2 ParentSize => _node.Parent?.Rect.Size ?? _node.World.CanvasSize;

    /// <summary>The rectangle's own size.</summary>
    public Vector2 Size
    {
        get => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        set => _sizeDelta = value - ParentSize * (_anchorMax - _anchorMin);
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public RectF LocalRect
    {
        get
        {
            var s = Size;
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Top-left corner offset from the lower anchor (AnchorMin) point.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Bottom-right corner offset from the upper anchor (AnchorMax) point.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The pivot's position in the parent's local space (relative to the parent's pivot).</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference() + _anchoredPosition;
        set => _anchoredPosition = value - AnchorReference();
    }

    public float LocalX { get => LocalPosition.X; set => LocalPosition = new Vector2(value, LocalPosition.Y); }
    public float LocalY { get => LocalPosition.Y; set => LocalPosition = new Vector2(LocalPosition.X, value); }

    /// <summary>The pivot's position in canvas units.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            var parentWorld = ParentWorldMatrix();
            if (!Matrix3x2.Invert(parentWorld, out var inv)) return;
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public float X { get => Position.X; set => Position = new Vector2(value, Position.Y); }
    public float Y { get => Position.Y; set => Position = new Vector2(Position.X, value); }

    // Where the anchors put the pivot, in parent-pivot space, before the anchored position.
    private Vector2 AnchorReference()
    {
        var ps = ParentSize;
        var parentPivot = _node.Parent?.Rect._pivot ?? Vector2.Zero;
        var aMin = _anchorMin * ps;
        var aMax = _anchorMax * ps;
        return -parentPivot * ps + aMin + (aMax - aMin) * _pivot;
    }

    /// <summary>Local to parent-local transform (scale, then Y turn, then rotation, then translation).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            float turn = MathF.Abs(MathF.Cos(_rotationY * (MathF.PI / 180f)));
            var m = Matrix3x2.CreateScale(_localScale.X * turn, _localScale.Y);
            if (_localRotation != 0f) m *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
            m.Translation = LocalPosition;
            return m;
        }
    }

    /// <summary>Local to canvas transform.</summary>
    public Matrix3x2 WorldMatrix => LocalMatrix * ParentWorldMatrix();

    private Matrix3x2 ParentWorldMatrix() => _node.Parent?.Rect.WorldMatrix ?? Matrix3x2.Identity;

    /// <summary>Scale in canvas units per local unit along each axis (including ancestors).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    /// <summary>Writes the four corners in canvas units: top-left, top-right, bottom-right, bottom-left.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = LocalRect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in canvas units.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new RectF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Converts a canvas point into this node's local space; false when the node is flattened.</summary>
    public bool TryCanvasToLocal(Vector2 canvasPoint, out Vector2 local)
    {
        var m = WorldMatrix;
        // A node turned edge-on (or scaled to nothing) covers no area.
        if (MathF.Abs(m.GetDeterminant()) > 1e-4f && Matrix3x2.Invert(m, out var inv))
        {
            local = Vector2.Transform(canvasPoint, inv);
            return true;
        }
        local = default;
        return false;
    }

    /// <summary>True when the canvas point lies inside the rectangle.</summary>
    public bool ContainsCanvasPoint(Vector2 canvasPoint) =>
        TryCanvasToLocal(canvasPoint, out var local) && LocalRect.Contains(local);

    // Convenience setters used by screen-building code.

    /// <summary>Anchors and pivot at one point of the parent, with a size and a position from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        return this;
    }

    /// <summary>Stretches over the parent with the given insets (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }
}
