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
