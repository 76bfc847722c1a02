using System.Collections;
using R3;

namespace Banknotes.Engine.Nodes;

/// <summary>
/// Game logic attached to a node. Lifecycle: Awake (first time the node is live and active), OnEnable,
/// Start (before the first Update), Update every frame, LateUpdate after tweens, OnDisable, OnDestroy.
/// Constructors receive services from the container; the node is not known yet inside the constructor.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _enabledCalled;
    private bool _started;
    private CompositeDisposable? _disposables;
    private CancellationTokenSource? _destroyCts;
    private CancellationTokenSource? _disableCts;

    public Node Node { get; internal set; } = null!;
    public RectTransform Rect => Node.Rect;
    public World World => Node.World;
    public GameTime Time => Node.World.Time;
    public bool IsDestroyed { get; private set; }
    internal bool HasStarted => _started;
    internal bool IsEnabledNow => _enabledCalled;

    /// <summary>Switches the behaviour on or off without touching its node.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Node == null || !Node.ActiveInLiveTree || !_awoken) return;
            if (value) EnableNow(); else DisableNow(stopRoutines: false);
        }
    }

    public bool IsActiveAndEnabled => _enabledCalled;

    /// <summary>Routines can run: the node is active in the live tree and the behaviour not destroyed.</summary>
    internal bool CanRunRoutines => !IsDestroyed && Node != null && Node.ActiveInLiveTree;

    /// <summary>Subscriptions ended when the behaviour is destroyed.</summary>
    public CompositeDisposable Disposables => _disposables ??= new CompositeDisposable();

    /// <summary>Cancelled when the behaviour is destroyed.</summary>
    public CancellationToken DestroyCancellationToken => (_destroyCts ??= new CancellationTokenSource()).Token;

    /// <summary>Cancelled when the behaviour is disabled or destroyed (pending downloads stop with it).</summary>
    public CancellationToken DisableCancellationToken => (_disableCts ??= new CancellationTokenSource()).Token;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    // ----- called by the node and the world -----

    internal void NodeActivated()
    {
        if (IsDestroyed) return;
        if (!_awoken)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed || !Node.ActiveInLiveTree) return;
        }
        if (_enabled && !_enabledCalled) EnableNow();
    }

    internal void NodeDeactivated()
    {
        if (_enabledCalled) DisableNow(stopRoutines: true);
        else World.Coroutines.StopAll(this);
    }

    private void EnableNow()
    {
        _enabledCalled = true;
        OnEnable();
    }

    // Routines and timers end with the node's activity, not with the behaviour's own switch.
    private void DisableNow(bool stopRoutines)
    {
        _enabledCalled = false;
        if (stopRoutines) World.Coroutines.StopAll(this);
        if (_disableCts != null)
        {
            _disableCts.Cancel();
            _disableCts.Dispose();
            _disableCts = null;
        }
        OnDisable();
    }

    internal void RunUpdate()
    {
        if (!_started)
        {
            _started = true;
            Start();
            if (!_enabledCalled) return;
        }
        Update();
    }

    // A pooled copy put away: its next use starts again.
    internal void ResetForReuse() => _started = false;

    internal void RunLateUpdate()
    {
        if (_started) LateUpdate();
    }

    internal void DestroyBehaviour()
    {
        if (IsDestroyed) return;
        if (_enabledCalled) DisableNow(stopRoutines: true);
        if (_awoken) OnDestroy();
        IsDestroyed = true;
        World.Coroutines.StopAll(this);
        World.Tweens.KillTarget(this, complete: false);
        _disposables?.Dispose();
        _destroyCts?.Cancel();
        _destroyCts?.Dispose();
        _destroyCts = null;
    }

    /// <summary>Removes this behaviour from its node.</summary>
    public void DestroyBehaviourNow()
    {
        DestroyBehaviour();
        Node.DetachBehaviour(this);
    }

    // ----- loading data for the node's life -----

    /// <summary>
    /// Loads data for this behaviour and binds to it for the node's life. <paramref name="bind"/> runs with
    /// the result unless the behaviour was destroyed while the load was pending (the result is then
    /// dropped); the subscription it returns ends when the behaviour is destroyed. A failed load runs
    /// <paramref name="failed"/> instead, while the behaviour lives: the caller logs there what its
    /// screen must, and nothing is logged here. An exception thrown by either callback is reported as the
    /// loop reports any behaviour's, so the returned task never fails. Returns the subscription made, or null.
    /// </summary>
    protected async Task<IDisposable?> LoadAndBind<T>(Func<Task<T>> load, Func<T, IDisposable?> bind,
        Action<Exception>? failed = null)
    {
        T data;
        try
        {
            data = await load();
        }
        catch (Exception e)
        {
            if (!IsDestroyed && failed != null) RunReported(() => failed(e));
            return null;
        }
        if (IsDestroyed) return null;
        IDisposable? subscription = null;
        RunReported(() => subscription = bind(data)?.AddTo(this));
        return subscription;
    }

    /// <summary>
    /// <see cref="LoadAndBind{T}(Func{Task{T}}, Func{T, IDisposable?}, Action{Exception}?)"/> for data that
    /// is shown once rather than followed: <paramref name="use"/> runs with the result while the behaviour lives.
    /// </summary>
    protected Task LoadAndBind<T>(Func<Task<T>> load, Action<T> use, Action<Exception>? failed = null) =>
        LoadAndBind<T>(load, data =>
        {
            use(data);
            return null;
        }, failed);

    private void RunReported(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            World.ReportException(e, this);
        }
    }

    // ----- coroutines and timers -----

    /// <summary>Starts a routine; its first step runs inside this call. Named after its iterator method.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => World.Coroutines.Start(this, routine, null);

    public Coroutine StartCoroutine(IEnumerator routine, string name) => World.Coroutines.Start(this, routine, name);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    /// <summary>Stops this behaviour's routines with this name (the iterator method's name by default).</summary>
    public void StopCoroutine(string name) => World.Coroutines.StopByName(this, name);

    public void StopAllCoroutines() => World.Coroutines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> game seconds, then every <paramref name="period"/>; cancelled on disable.</summary>
    public Coroutine InvokeRepeating(Action action, float delay, float period) =>
        World.Coroutines.StartTimer(this, action, delay, period);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="delay"/> game seconds; cancelled on disable.</summary>
    public Coroutine Invoke(Action action, float delay) => World.Coroutines.StartTimer(this, action, delay, 0f);

    // ----- finding -----

    public T? GetBehaviour<T>() where T : class => Node.GetBehaviour<T>();
    public T? GetBehaviourInParent<T>() where T : class => Node.GetBehaviourInParent<T>();
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class => Node.GetBehaviourInChildren<T>(includeInactive);
    public T? FindInScene<T>() where T : class => World.FindBehaviour<T>();
}
