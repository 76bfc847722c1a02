using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>Something drawn in its node's rectangle with a colour; it catches touches when RaycastTarget is set.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier controls set to show their state (pressed, disabled) without touching Color.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Colour to draw: Color times Tint times the subtree alpha.</summary>
    protected Color DrawColor(float alpha) { var c = Color * Tint; return c.WithAlpha(c.A * alpha); }

    /// <summary>Whether touches stop at this graphic (a phone UI's raycast target).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Shortcut to the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Adds this graphic's commands for the frame.</summary>
    protected internal abstract void Populate(DrawList list, in DrawContext context);

    /// <summary>Hit test in local space; the default is the whole rectangle.</summary>
    protected internal virtual bool HitTestLocal(System.Numerics.Vector2 local) => Rect.LocalRect.Contains(local);
}
