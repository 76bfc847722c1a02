using System.Numerics;
using Banknotes.Engine.Audio;
using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Banknotes.Engine;

/// <summary>
/// One running game: the node tree, the clock, routines, tweens, input, scenes and popups, and the
/// main-thread queue. Both hosts drive it the same way: <see cref="Step"/> once per frame, then
/// <see cref="Draw"/>. Frame order: input, Update, routines and timers, tweens, main-thread queue
/// (with R3 frame and time providers), LateUpdate and layout, destruction at the end of the frame.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly IServiceProvider _outer;
    private readonly EngineServiceProvider _services;
    private readonly List<(Node Node, double At)> _pendingDestroys = new();
    private readonly List<Node> _roots = new();
    private readonly TreeRenderer _renderer;
    private bool _disposed;
    // Made once: a lambda per frame would allocate.
    private readonly Action<Exception> _reportLoopError;

    public World(IServiceProvider services, WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _outer = services;
        _reportLoopError = e => ReportException(e, null);
        _services = new EngineServiceProvider(this, services);
        CanvasSize = options.CanvasSize;
        Logger = (services.GetService<ILoggerFactory>() ?? NullLoggerFactory.Instance).CreateLogger("Engine");
        Time = new GameTime();
        MainThread = new MainThreadContext(e => ReportException(e, null));
        FrameProvider = new LoopFrameProvider();
        TimeProvider = new LoopTimeProvider(Time);
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenManager(this);
        Fonts = services.GetService<IFontMetrics>() ?? new HeadlessFontMetrics();
        Textures = services.GetService<ITextureFactory>() ?? new HeadlessTextureFactory();
        AudioDevice = services.GetService<IAudioDevice>() ?? new SilentAudioDevice(services.GetService<ILogger<SilentAudioDevice>>());
        if (AudioDevice is SilentAudioDevice silent) silent.Clock = () => Time.TimeAsDouble;
        Mixer = services.GetService<IAudioMixer>() ?? new AudioMixer();
        Sounds = services.GetService<SoundBank>() ?? new SoundBank(AudioDevice, Mixer);
        Input = new InputSystem(this);
        Events = new GameEvents();
        Scenes = new SceneManager(this);
        Popups = new PopupSystem(this);
        _renderer = new TreeRenderer(this);
        _current = this;
        if (options.InstallGlobals) InstallGlobals();
    }

    /// <summary>The world running on this thread (set while it steps, and by its constructor).</summary>
    public static World? Current => _current;

    /// <summary>Services for behaviours: the container plus the engine's own parts.</summary>
    public IServiceProvider Services => _services;
    public Vector2 CanvasSize { get; }
    public GameTime Time { get; }
    public ILogger Logger { get; }
    public MainThreadContext MainThread { get; }
    public LoopFrameProvider FrameProvider { get; }
    public LoopTimeProvider TimeProvider { get; }
    public CoroutineScheduler Coroutines { get; }
    public TweenManager Tweens { get; }
    public IFontMetrics Fonts { get; }
    public ITextureFactory Textures { get; }
    public InputSystem Input { get; }
    public IAudioDevice AudioDevice { get; }
    public IAudioMixer Mixer { get; }
    public SoundBank Sounds { get; }
    public GameEvents Events { get; }
    public SceneManager Scenes { get; }
    public PopupSystem Popups { get; }
    public bool HasFocus { get; private set; } = true;

    /// <summary>
    /// Makes R3's default time and frame providers and <see cref="MainThreadContext.Default"/> follow the
    /// world stepping on the calling thread, falling back to this one.
    /// </summary>
    public void InstallGlobals()
    {
        LastInstalled = this;
        MainThread.BindToCurrentThread();
        ObservableSystem.DefaultFrameProvider = AmbientFrameProvider.Instance;
        ObservableSystem.DefaultTimeProvider = AmbientTimeProvider.Instance;
    }

    /// <summary>The last world that installed the process defaults; used off the loop threads.</summary>
    internal static World? LastInstalled { get; private set; }

    internal IReadOnlyList<Node> Roots => _roots;

    internal void AddRoot(Node root)
    {
        root.IsWorldRoot = true;
        _roots.Add(root);
        root.RefreshActivation();
    }

    // Scenes draw below the kept root and the popup layer.
    internal void AddRootFirst(Node root)
    {
        root.IsWorldRoot = true;
        _roots.Insert(0, root);
        root.RefreshActivation();
    }

    internal Behaviour CreateBehaviour(Type type) => (Behaviour)ActivatorUtilities.CreateInstance(_services, type);

    /// <summary>Runs one frame of game logic.</summary>
    public void Step(float deltaTime)
    {
        if (_disposed) return;
        var previousWorld = _current;
        var previousContext = SynchronizationContext.Current;
        _current = this;
        // Whichever thread runs the frames is the main thread.
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.Advance(Math.Max(0f, deltaTime));
            Scenes.BeginFrame();
            Input.ProcessQueued();
            for (int i = 0; i < _roots.Count; i++) UpdateTree(_roots[i]);
            Coroutines.Tick();
            Tweens.Tick(Time.DeltaTime);
            MainThread.Pump();
            FrameProvider.Run(Time.FrameCount, _reportLoopError);
            TimeProvider.Run(_reportLoopError);
            for (int i = 0; i < _roots.Count; i++) LateUpdateTree(_roots[i]);
            ProcessDestroys();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            _current = previousWorld ?? this;
        }
    }

    /// <summary>Fills the draw list with the live tree in canvas units.</summary>
    public void Draw(DrawList list)
    {
        list.Clear();
        for (int i = 0; i < _roots.Count; i++) _renderer.DrawTree(_roots[i], list);
    }

    private void UpdateTree(Node node)
    {
        if (!node.ActiveInLiveTree) return;
        var bs = node.BehaviourList;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.IsEnabledNow) continue;
            try { b.RunUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
        var cs = node.ChildList;
        for (int i = 0; i < cs.Count; i++) UpdateTree(cs[i]);
    }

    private void LateUpdateTree(Node node)
    {
        if (!node.ActiveInLiveTree) return;
        var bs = node.BehaviourList;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (!b.IsEnabledNow) continue;
            try { b.RunLateUpdate(); }
            catch (Exception e) { ReportException(e, b); }
        }
        var cs = node.ChildList;
        for (int i = 0; i < cs.Count; i++) LateUpdateTree(cs[i]);
    }

    internal void ScheduleDestroy(Node node, float delay)
    {
        double at = Time.TimeAsDouble + Math.Max(0f, delay);
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            if (_pendingDestroys[i].Node != node) continue;
            if (at < _pendingDestroys[i].At) _pendingDestroys[i] = (node, at);
            return;
        }
        _pendingDestroys.Add((node, at));
    }

    internal void CancelScheduledDestroy(Node node)
    {
        for (int i = 0; i < _pendingDestroys.Count; i++)
            if (_pendingDestroys[i].Node == node) { _pendingDestroys.RemoveAt(i); return; }
    }

    private void ProcessDestroys()
    {
        if (_pendingDestroys.Count == 0) return;
        double now = Time.TimeAsDouble + 1e-9;
        // Due entries leave the list before they run: a pooled copy handed back may be taken again at once.
        for (int i = 0; i < _pendingDestroys.Count;)
        {
            var (node, at) = _pendingDestroys[i];
            if (node.IsDestroyed) { _pendingDestroys.RemoveAt(i); continue; }
            if (at > now) { i++; continue; }
            _pendingDestroys.RemoveAt(i);
            if (node.Pool != null) node.Pool.ReturnNode(node);
            else node.DestroyNow();
        }
    }

    internal void NodeDestroyed(Node node)
    {
        Input.NodeDestroyed(node);
        if (node.IsWorldRoot) _roots.Remove(node);
    }

    /// <summary>The first behaviour of the type in the live tree (active nodes only).</summary>
    public T? FindBehaviour<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var b = _roots[i].GetBehaviourInChildren<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>The first live node with this name, depth first.</summary>
    public Node? FindNode(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var n = _roots[i].FindDeep(name);
            if (n != null && n.ActiveInHierarchy) return n;
        }
        return null;
    }

    /// <summary>Tells every live behaviour that the application gained or lost focus.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        Broadcast(b => b.OnApplicationFocus(hasFocus));
    }

    /// <summary>Tells every live behaviour that the application quits, then saves the settings store.</summary>
    public void NotifyQuit()
    {
        Broadcast(b => b.OnApplicationQuit());
        try { _outer.GetService<ISettingsStore>()?.Save(); }
        catch (Exception e) { ReportException(e, null); }
    }

    private void Broadcast(Action<Behaviour> call)
    {
        var list = new List<Behaviour>();
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetBehavioursInChildren(list);
        foreach (var b in list)
        {
            try { call(b); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    internal void ReportException(Exception e, Behaviour? where)
    {
        Logger.LogError(e, "Unhandled exception in {Where}", where == null ? "main loop" : $"{where.GetType().Name} on '{where.Node?.Name}'");
        ExceptionRaised?.Invoke(e);
    }

    /// <summary>Raised for every exception caught in the loop (tests use it to fail loudly).</summary>
    public event Action<Exception>? ExceptionRaised;

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = _roots.Count - 1; i >= 0; i--) _roots[i].DestroyNow();
        _disposed = true;
        if (LastInstalled == this) LastInstalled = null;
        if (_current == this) _current = null;
    }
}
