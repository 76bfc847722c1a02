using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>Overrides how a layout group treats this node.</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    /// <summary>Size the group gives the node; negative keeps the node's own.</summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
}
