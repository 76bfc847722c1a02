namespace Banknotes.Engine.Scenes;

/// <summary>A scene built ahead of time whose activation waits until it is allowed.</summary>
public sealed class ScenePreload
{
    private readonly SceneManager _manager;
    private bool _allow;

    internal ScenePreload(SceneManager manager, Scene scene)
    {
        _manager = manager;
        Scene = scene;
    }

    public Scene Scene { get; }
    public string Name => Scene.Name;
    /// <summary>Built and waiting (the build is synchronous, so this is true at once).</summary>
    public bool IsReady => true;
    public bool IsActivated { get; internal set; }
    internal bool IsCancelled { get; set; }

    /// <summary>Set to true to let the scene replace the active one at the start of the next frame.</summary>
    public bool AllowActivation
    {
        get => _allow;
        set
        {
            if (_allow == value) return;
            _allow = value;
            if (value) _manager.RequestActivation(this);
        }
    }

    public void Activate() => AllowActivation = true;
}
