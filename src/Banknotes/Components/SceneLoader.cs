using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace Banknotes.Components;

/// <summary>Builds a scene in the background and lets it replace the active one when asked.</summary>
public sealed class SceneLoader : Behaviour
{
    private readonly SceneManager _scenes;
    private readonly ILogger _logger;
    private ScenePreload? _preload;

    public SceneLoader(SceneManager scenes, ILogger<SceneLoader> logger)
    {
        _scenes = scenes;
        _logger = logger;
    }

    /// <summary>The scene to pre-load.</summary>
    public string SceneName { get; set; } = "";

    public bool IsLoaded => _preload is not null;

    /// <summary>Starts building the scene, held back until <see cref="Activate"/>.</summary>
    public void Load()
    {
        if (_preload is not null) return;
        _preload = _scenes.Preload(SceneName);
    }

    /// <summary>Lets the pre-loaded scene replace the active one; loads it first if it was not.</summary>
    public void Activate()
    {
        if (_preload is null)
        {
            _logger.LogWarning("Scene '{Scene}' was not pre-loaded; loading it now", SceneName);
            Load();
        }
        _preload!.Activate();
    }
}
