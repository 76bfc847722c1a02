using Banknotes.Engine.Input;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>A tap target that starts the current scene again from scratch, kept objects included.</summary>
public sealed class RestartApp : Behaviour, IPointerClickHandler
{
    private readonly SceneManager _scenes;
    private readonly ILogger _logger;

    public RestartApp(SceneManager scenes, ILogger<RestartApp> logger)
    {
        _scenes = scenes;
        _logger = logger;
    }

    public void OnPointerClick(PointerEventData e) => Restart();

    public void Restart()
    {
        _logger.LogInformation("{Name}RESTART APP!", Node.Name);
        _scenes.DestroyKept();
        // Loading replaces the active scene, which destroys every object in it.
        _scenes.ReloadActive();
    }
}
