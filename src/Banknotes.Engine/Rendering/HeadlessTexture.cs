namespace Banknotes.Engine.Rendering;

/// <summary>A texture with a size and nothing to draw.</summary>
public sealed class HeadlessTexture(int width, int height, bool decoded) : Texture(width, height)
{
    /// <summary>False for the placeholder given for bytes that are not a picture.</summary>
    public bool Decoded { get; } = decoded;
    protected override void Free() { }
}
