using System.Numerics;

namespace Banknotes.Engine.Nodes;

/// <summary>
/// A named element of the scene tree. A node is live (updated, drawn, hit-tested, given lifecycle calls)
/// while its root is one of the world's roots: a scene root or the kept-across-loads root. A node without
/// a parent is a detached template until it is placed under a live node.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private Node? _parent;
    private bool _activeSelf = true;
    // What the behaviours were last told: they get OnEnable/OnDisable only on a change of this.
    private bool _activeInLiveTree;
    internal bool IsWorldRoot;
    // The pool this node is a copy of: destroying it hands it back there.
    internal INodePool? Pool;

    public Node(string name, Node? parent = null)
        : this(parent?.World ?? World.Current ?? throw new InvalidOperationException("No world: create the node under a parent or inside a running world"), name, parent)
    {
    }

    public Node(World world, string name, Node? parent = null)
    {
        World = world;
        Name = name;
        Rect = new RectTransform(this);
        if (parent != null) SetParent(parent, worldPositionStays: false);
    }

    public World World { get; }
    public string Name { get; set; }
    public RectTransform Rect { get; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    internal List<Node> ChildList => _children;
    internal List<Behaviour> BehaviourList => _behaviours;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (_parent == null || _parent.ActiveInHierarchy);

    /// <summary>Part of the running tree (under a world root).</summary>
    public bool IsLive
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n.IsWorldRoot && !n.IsDestroyed;
        }
    }

    internal bool ActiveInLiveTree => _activeInLiveTree;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActivation();
    }

    // Brings the lifecycle of this subtree in line with its place and flags.
    internal void RefreshActivation()
    {
        bool now = !IsDestroyed && ActiveInHierarchy && IsLive;
        if (now == _activeInLiveTree)
        {
            // The state of this node did not change, but a child may have been moved.
            return;
        }
        _activeInLiveTree = now;
        if (now)
        {
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].NodeActivated();
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
        }
        else
        {
            for (int i = 0; i < _children.Count; i++) _children[i].RefreshActivation();
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].NodeDeactivated();
        }
    }

    // ----- hierarchy -----

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? 0;
        set
        {
            if (_parent == null) return;
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Moves this node under <paramref name="parent"/> (null detaches it).</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        if (parent == _parent || IsDestroyed) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A node cannot become its own descendant");
        Vector2 worldPos = default;
        float worldRot = 0;
        Vector2 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Rect.Position;
            worldRot = WorldRotation;
            worldScale = Rect.LossyScale;
        }
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.Rect.LossyScale ?? Vector2.One;
            var parentRot = parent?.WorldRotation ?? 0f;
            Rect.LocalRotation = worldRot - parentRot;
            Rect.LocalScale = new Vector2(parentScale.X == 0 ? 0 : worldScale.X / parentScale.X, parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y);
            Rect.Position = worldPos;
        }
        RefreshActivation();
    }

    /// <summary>
    /// Makes a child, lets <paramref name="build"/> fill it while it is still detached, then attaches it:
    /// its behaviours get Awake and OnEnable after the builder has set their fields, as a scene load does.
    /// </summary>
    public Node AddBuiltChild(string name, Action<Node> build)
    {
        var child = new Node(World, name);
        build(child);
        child.SetParent(this, worldPositionStays: false);
        return child;
    }

    /// <summary>Rotation about the screen axis summed over the ancestors, in degrees.</summary>
    public float WorldRotation
    {
        get
        {
            float r = 0;
            for (var n = this; n != null; n = n._parent) r += n.Rect.LocalRotation;
            return r;
        }
    }

    /// <summary>A direct child by name, or null.</summary>
    public Node? Find(string name)
    {
        if (name.Contains('/')) return FindPath(name);
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>A descendant by a path of child names such as "Panel/Title", or null.</summary>
    public Node? FindPath(string path)
    {
        Node? n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n.FindDirect(part);
            if (n == null) return null;
        }
        return n;
    }

    private Node? FindDirect(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>The first descendant (depth first, this node included) with this name, or null.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    // ----- behaviours -----

    /// <summary>Creates a behaviour with constructor injection from the world's services and attaches it.</summary>
    public T AddBehaviour<T>() where T : Behaviour => (T)AddBehaviour(typeof(T));

    public Behaviour AddBehaviour(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed");
        var b = World.CreateBehaviour(type);
        Attach(b);
        return b;
    }

    internal void Attach(Behaviour b)
    {
        b.Node = this;
        _behaviours.Add(b);
        if (_activeInLiveTree) b.NodeActivated();
    }

    internal void DetachBehaviour(Behaviour b) => _behaviours.Remove(b);

    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetBehaviour<T>(out T behaviour) where T : class
    {
        behaviour = GetBehaviour<T>()!;
        return behaviour != null;
    }

    public T GetOrAddBehaviour<T>() where T : Behaviour => GetBehaviour<T>() ?? AddBehaviour<T>();

    /// <summary>The first behaviour of the type on this node or its ancestors.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>The first behaviour of the type on this node or its descendants (depth first).</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var b = GetBehaviour<T>();
        if (b != null) return b;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].GetBehaviourInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Adds every behaviour of the type on this node and its descendants to the list.</summary>
    public void GetBehavioursInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _behaviours.Count; i++)
            if (_behaviours[i] is T t && !_behaviours[i].IsDestroyed) results.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetBehavioursInChildren(results, includeInactive);
    }

    // ----- copies and destruction -----

    /// <summary>
    /// Copies a template subtree under <paramref name="parent"/>: names, flags, rect transforms, children and
    /// behaviours. Each behaviour is constructed again through the container, then its plain fields are
    /// copied, with references into the template remapped to the copy.
    /// </summary>
    public static Node Instantiate(Node template, Node? parent = null, bool worldPositionStays = false)
        => NodeCopier.Copy(template, parent, worldPositionStays);

    /// <summary>
    /// Destroys the node at the end of this frame, or after a delay in game seconds. A copy taken from a
    /// <see cref="NodePool{T}"/> goes back to its pool instead.
    /// </summary>
    public static void Destroy(Node? node, float delaySeconds = 0f)
    {
        if (node == null || node.IsDestroyed) return;
        node.World.ScheduleDestroy(node, delaySeconds);
    }

    /// <summary>Destroys the node and its subtree now (a pooled copy goes back to its pool now).</summary>
    public static void DestroyImmediate(Node? node)
    {
        if (node == null || node.IsDestroyed) return;
        if (node.Pool != null) node.Pool.ReturnNode(node);
        else node.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so each subtree is torn down before its parent.
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyNow();
        if (_activeInLiveTree)
        {
            _activeInLiveTree = false;
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].NodeDeactivated();
        }
        for (int i = _behaviours.Count - 1; i >= 0; i--) _behaviours[i].DestroyBehaviour();
        IsDestroyed = true;
        World.Tweens.KillTarget(this, complete: false);
        _parent?._children.Remove(this);
        _parent = null;
        World.NodeDestroyed(this);
    }

    /// <summary>Keeps the node alive across scene loads (it moves to the kept root).</summary>
    public static void DontDestroyOnLoad(Node node) => node.World.Scenes.KeepAcrossLoads(node);

    public override string ToString() => Name;
}
