using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Ui;

/// <summary>A picture made at run time from downloaded bytes; owns and frees its texture.</summary>
public sealed class RawImage : Image
{
    private bool _owns;

    /// <summary>Decodes PNG or JPEG bytes into this image's texture (undecodable bytes give a placeholder).</summary>
    public Texture SetBytes(ReadOnlySpan<byte> encoded)
    {
        var t = World.Textures.FromBytes(encoded);
        SetTexture(t, owns: true);
        return t;
    }

    /// <summary>Shows a texture; with <paramref name="owns"/> it is freed when replaced or destroyed.</summary>
    public void SetTexture(Texture? texture, bool owns)
    {
        if (_owns && Texture != null && Texture != texture) Texture.Dispose();
        Texture = texture;
        _owns = owns;
    }

    protected override void OnDestroy()
    {
        if (_owns) Texture?.Dispose();
        Texture = null;
    }
}
