using Banknotes.Engine.Nodes;

namespace Banknotes.Screens;

/// <summary>
/// Frees the textures (or the painted art holding them) that a screen made for itself when its node
/// goes. Copies of the node own nothing: the textures stay with the original.
/// </summary>
public sealed class TextureOwner : Behaviour
{
    [NotCopied] private readonly List<IDisposable> _owned = new();

    /// <summary>Frees <paramref name="owned"/> with the node; returns it.</summary>
    public T Keep<T>(T owned) where T : IDisposable
    {
        _owned.Add(owned);
        return owned;
    }

    protected override void OnDestroy()
    {
        foreach (var owned in _owned)
            owned.Dispose();
        _owned.Clear();
    }
}
