using Banknotes.Engine.Nodes;

namespace Banknotes.Engine.Scenes;

/// <summary>A loaded scene: its name and the root node (stretched over the canvas) its builder filled.</summary>
public sealed class Scene
{
    internal Scene(string name, Node root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }
    public Node Root { get; }
    public bool IsLoaded => Root.IsLive;
}
