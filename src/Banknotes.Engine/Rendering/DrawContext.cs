using System.Numerics;

namespace Banknotes.Engine.Rendering;

/// <summary>Where a graphic is drawn: its node's local-to-canvas transform and the subtree opacity.</summary>
public readonly struct DrawContext
{
    public DrawContext(Matrix3x2 world, float alpha)
    {
        World = world;
        Alpha = alpha;
        ScaleX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        ScaleY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        Rotation = MathF.Atan2(world.M12, world.M11) * (180f / MathF.PI);
    }

    public Matrix3x2 World { get; }
    public float Alpha { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float Rotation { get; }

    /// <summary>Sets the geometry of a command to cover a rectangle given in the node's local space.</summary>
    public void Place(ref DrawCommand c, Rendering.RectF local)
    {
        c.Position = World.Translation;
        c.Origin = new Vector2(-local.X * ScaleX, -local.Y * ScaleY);
        c.Size = new Vector2(local.Width * ScaleX, local.Height * ScaleY);
        c.Rotation = Rotation;
    }

    /// <summary>Flattened to no width or height (a card turned edge-on, a scale of 0): nothing of it shows.</summary>
    public bool IsFlat => ScaleX < 1e-4f || ScaleY < 1e-4f;

    /// <summary>A uniform measure of scale for radii, outlines and font sizes.</summary>
    public float UniformScale => MathF.Min(ScaleX, ScaleY);
}
