using Banknotes.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Backend;

/// <summary>Reloads the engine's active scene; the scene manager is looked up when a reload is due, so the engine starts when the game does.</summary>
internal sealed class SceneManagerReloader(IServiceProvider services) : ISceneReloader
{
    public void ReloadActiveScene()
    {
        var scenes = services.GetService<SceneManager>();
        if (scenes?.Active != null)
        {
            scenes.ReloadActive();
        }
    }
}
