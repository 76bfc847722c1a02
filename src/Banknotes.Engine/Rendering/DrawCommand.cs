using System.Numerics;

namespace Banknotes.Engine.Rendering;

/// <summary>
/// One drawing step in canvas units. Geometry follows one convention for every kind: the quad of
/// <see cref="Size"/> is placed so that its point <see cref="Origin"/> (from its top-left) lands on
/// <see cref="Position"/>, then rotated by <see cref="Rotation"/> degrees (clockwise) about that point.
/// Unrotated, the top-left corner is Position - Origin.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Vector2 Position;
    public Vector2 Origin;
    public Vector2 Size;
    public float Rotation;
    /// <summary>Fill colour or tint, with the subtree's alpha already multiplied in.</summary>
    public Color Color;
    /// <summary>Bottom colour of a vertical gradient (Rect) when <see cref="Gradient"/> is set.</summary>
    public Color Color2;
    public bool Gradient;
    public float CornerRadius;
    public float OutlineWidth;
    public Color OutlineColor;
    public Texture? Texture;
    /// <summary>Part of the texture to draw, in 0..1 units.</summary>
    public RectF Uv;
    public FillMethod Fill;
    public float FillAmount;
    public bool FillClockwise;
    /// <summary>The characters of a Text command (a slice of the label's own text, not a string of its own).</summary>
    public ReadOnlyMemory<char> Text;
    public float FontSize;
    public bool Bold;
    public RectF Clip;
    public Material? Material;
}
