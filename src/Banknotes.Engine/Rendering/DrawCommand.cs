using System.Numerics;

namespace Banknotes.Engine.Rendering;

public enum DrawCommandKind
{
    /// <summary>A filled rectangle: rounded corners, optional vertical gradient and outline.</summary>
    Rect,
    /// <summary>A textured quad (UV in 0..1), tinted; may be filled partly (radial fill).</summary>
    Texture,
    /// <summary>One run of text in one size, weight and colour.</summary>
    Text,
    /// <summary>Clip following commands to <see cref="DrawCommand.Clip"/> (already intersected with outer clips).</summary>
    PushScissor,
    /// <summary>Restore the clip that held before the matching push (<see cref="DrawCommand.Clip"/> holds it; empty size = none).</summary>
    PopScissor,
    /// <summary>Draw following commands through <see cref="DrawCommand.Material"/>.</summary>
    BeginShader,
    EndShader,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie from the top, clockwise unless the fill says otherwise.</summary>
    Radial360,
}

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
    public string? Text;
    public float FontSize;
    public bool Bold;
    public RectF Clip;
    public Material? Material;
}
