namespace Banknotes.Engine.Rendering;

/// <summary>Turns encoded picture bytes into textures. Undecodable bytes give a placeholder, never a throw.</summary>
public interface ITextureFactory
{
    /// <summary>A texture from PNG or JPEG bytes (sniffed by their magic bytes).</summary>
    Texture FromBytes(ReadOnlySpan<byte> encoded);

    /// <summary>A texture from raw RGBA pixels, 4 bytes per pixel, rows top to bottom.</summary>
    Texture FromRgba(ReadOnlySpan<byte> rgba, int width, int height);
}
