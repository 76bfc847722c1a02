using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;

namespace Banknotes.Screens.Features;

/// <summary>Frees the textures a screen made for itself when its node goes.</summary>
public sealed class TextureOwner : Behaviour
{
    [NotCopied] private readonly List<Texture> _textures = new();

    public Texture Keep(Texture texture)
    {
        _textures.Add(texture);
        return texture;
    }

    protected override void OnDestroy()
    {
        foreach (var texture in _textures)
            texture.Dispose();
        _textures.Clear();
    }
}
