using Banknotes.Engine.Nodes;

namespace Banknotes.Components;

/// <summary>Greys out and blocks a subtree, or gives it back; the last call wins.</summary>
public sealed class Disabler : Behaviour
{
    internal AlphaGroup? canvasGroup;

    public void Disable(float alpha)
    {
        var g = Group();
        g.Alpha = alpha;
        g.Interactable = false;
        g.BlocksHit = false;
    }

    public Disabler Enable()
    {
        var g = Group();
        g.Alpha = 1f;
        g.Interactable = true;
        g.BlocksHit = true;
        return this;
    }

    private AlphaGroup Group() => canvasGroup ??= Node.GetOrAddBehaviour<AlphaGroup>();
}
