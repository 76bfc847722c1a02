using Banknotes.Engine.Nodes;
using Microsoft.Extensions.Logging;

namespace Banknotes.Engine.Scenes;

/// <summary>
/// Named scenes built by code. Load replaces the active scene at the start of the next frame (never
/// in the middle of one); a scene is built detached and goes live whole, so Awake sees the fields the
/// builder set. Nodes kept across loads live under a root of their own.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Action<Scene>> _builders = new();
    private readonly Node _keptRoot;
    private string? _pendingLoad;
    private ScenePreload? _pendingActivation;
    private readonly List<ScenePreload> _preloads = new();

    internal SceneManager(World world)
    {
        _world = world;
        _keptRoot = new Node(world, "DontDestroyOnLoad");
        _keptRoot.Rect.Stretch();
        world.AddRoot(_keptRoot);
    }

    public Scene? Active { get; private set; }
    public string? ActiveName => Active?.Name;
    public Node KeptRoot => _keptRoot;
    public bool IsLoadPending => _pendingLoad != null || _pendingActivation != null;

    /// <summary>The screen orientation setting; the desktop window keeps its own shape.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Raised when the back key is pressed.</summary>
    public event Action? BackPressed;

    /// <summary>Raised after a scene has become active.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the active scene with a new build of <paramref name="name"/> at the start of the next frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'", nameof(name));
        _pendingLoad = name;
        _pendingActivation = null;
    }

    /// <summary>Loads the active scene again.</summary>
    public void ReloadActive()
    {
        if (Active != null) Load(Active.Name);
    }

    /// <summary>Builds a scene now and holds it until its activation is allowed.</summary>
    public ScenePreload Preload(string name)
    {
        var scene = Build(name);
        var p = new ScenePreload(this, scene);
        _preloads.Add(p);
        return p;
    }

    internal void RequestActivation(ScenePreload p)
    {
        if (p.IsActivated || p.IsCancelled) return;
        _pendingActivation = p;
        _pendingLoad = null;
    }

    internal void RaiseBack() => BackPressed?.Invoke();

    /// <summary>Moves a node under the kept root, so loads leave it alone.</summary>
    public void KeepAcrossLoads(Node node)
    {
        if (node.Root == _keptRoot) return;
        node.SetParent(_keptRoot, worldPositionStays: true);
    }

    /// <summary>Destroys every node kept across loads.</summary>
    public void DestroyKept()
    {
        var cs = _keptRoot.ChildList;
        for (int i = cs.Count - 1; i >= 0; i--) cs[i].DestroyNow();
    }

    internal void BeginFrame()
    {
        if (_pendingActivation != null)
        {
            var p = _pendingActivation;
            _pendingActivation = null;
            p.IsActivated = true;
            _preloads.Remove(p);
            Activate(p.Scene);
        }
        else if (_pendingLoad != null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            Activate(Build(name));
        }
    }

    /// <summary>Loads a scene at once; for hosts at start-up and for tests, outside a frame.</summary>
    public void LoadNow(string name)
    {
        _pendingLoad = null;
        _pendingActivation = null;
        Activate(Build(name));
    }

    private Scene Build(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"Unknown scene '{name}'", nameof(name));
        var root = new Node(_world, name);
        root.Rect.Stretch();
        var scene = new Scene(name, root);
        try { build(scene); }
        catch (Exception e)
        {
            _world.Logger.LogError(e, "Building scene '{Scene}' failed", name);
            _world.ReportException(e, null);
        }
        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        _world.Popups.DestroyAll();
        old?.Root.DestroyNow();
        // Held pre-loads belong to the scene that made them; a load drops them.
        foreach (var p in _preloads)
            if (p.Scene != scene) { p.IsCancelled = true; p.Scene.Root.DestroyNow(); }
        _preloads.Clear();
        Active = scene;
        _world.AddRootFirst(scene.Root);
        SceneLoaded?.Invoke(scene);
    }
}
