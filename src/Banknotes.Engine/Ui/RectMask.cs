using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Ui;

/// <summary>Clips the node's children to its rectangle (drawing and touches).</summary>
public sealed class RectMask : Behaviour
{
}
