using Banknotes.Engine.Rendering;
using System.Numerics;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Engine.Scenes;

/// <summary>
/// Popups by name, over everything else. Get(name) makes a new copy of the registered template (live,
/// so its behaviours are awake, but hidden) for the caller to configure; Show plays it in. Unknown
/// names give null. A scene load destroys every popup.
/// </summary>
public sealed class PopupSystem
{
    private readonly World _world;
    private readonly Dictionary<string, Func<Node, Node>> _factories = new();
    private readonly List<Popup> _popups = new();
    private readonly Node _layer;

    internal PopupSystem(World world)
    {
        _world = world;
        _layer = new Node(world, "Popups");
        _layer.Rect.Stretch();
        world.AddRoot(_layer);
    }

    /// <summary>The master switch for closing popups with a click outside their content.</summary>
    public bool CloseOnOutsideClick { get; set; } = true;

    public IReadOnlyList<Popup> Open => _popups;

    /// <summary>Registers a template node (kept detached); each Get copies it.</summary>
    public void Register(string name, Node template) => _factories[name] = parent => Node.Instantiate(template, parent);

    /// <summary>Registers a builder that makes the content under the given parent and returns it.</summary>
    public void Register(string name, Func<Node, Node> build) => _factories[name] = build;

    public bool IsRegistered(string name) => _factories.ContainsKey(name);

    /// <summary>A new hidden copy of the popup, or null for an unknown name.</summary>
    public Popup? Get(string name)
    {
        if (!_factories.TryGetValue(name, out var factory)) return null;
        var holder = new Node(_world, "Popup " + name);
        holder.Rect.Stretch();
        var group = holder.AddBehaviour<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksHit = false;
        group.Interactable = false;
        var dimNode = new Node("Dimmer", holder);
        dimNode.Rect.Stretch();
        var dimmer = dimNode.AddBehaviour<Image>();
        dimmer.Color = new Color(0, 0, 0, 0);
        var popup = holder.AddBehaviour<Popup>();
        popup.PopupName = name;
        popup.Dimmer = dimmer;
        popup.Group = group;
        popup.System = this;
        // Built while detached, so the content's behaviours wake with the fields their builder set.
        var content = factory(holder);
        if (content.Parent != holder) content.SetParent(holder, false);
        popup.Content = content;
        holder.SetParent(_layer, false);
        _popups.Add(popup);
        return popup;
    }

    /// <summary>Gets a copy and shows it at once; null for an unknown name.</summary>
    public Popup? Show(string name)
    {
        var p = Get(name);
        p?.Show();
        return p;
    }

    /// <summary>Hides every popup of this name with its animation.</summary>
    public void HideAll(string name)
    {
        for (int i = _popups.Count - 1; i >= 0; i--)
            if (_popups[i].PopupName == name) _popups[i].Hide();
    }

    public void HideAll()
    {
        for (int i = _popups.Count - 1; i >= 0; i--) _popups[i].Hide();
    }

    /// <summary>True while a popup of this name is shown or still animating in.</summary>
    public bool IsShowing(string name)
    {
        foreach (var p in _popups)
            if (p.PopupName == name && p.IsShowing) return true;
        return false;
    }

    public bool IsAnyShowing
    {
        get
        {
            foreach (var p in _popups)
                if (p.IsShowing) return true;
            return false;
        }
    }

    internal void Forget(Popup popup) => _popups.Remove(popup);

    internal void DestroyAll()
    {
        for (int i = _popups.Count - 1; i >= 0; i--) _popups[i].Node.DestroyNow();
        _popups.Clear();
    }
}
