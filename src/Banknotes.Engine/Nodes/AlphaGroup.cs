namespace Banknotes.Engine.Nodes;

/// <summary>
/// Opacity and touch switches for a whole subtree: Alpha multiplies into everything drawn below;
/// Interactable false disables the controls below; BlocksHit false lets touches pass through the subtree.
/// </summary>
public sealed class AlphaGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksHit { get; set; } = true;
    /// <summary>When set, groups above this one do not affect the subtree.</summary>
    public bool IgnoreParentGroups { get; set; }
}
