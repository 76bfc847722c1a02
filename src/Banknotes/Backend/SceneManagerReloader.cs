using Banknotes.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Backend;

/// <summary>
/// Reloads the engine's active scene; the scene manager is looked up when a reload is due, so the engine
/// starts when the game does. With a <paramref name="signInScene"/>, a refusal met on any other scene
/// loads that scene instead: only it signs the player in again, and reloading another scene would bring
/// it back without a session.
/// </summary>
internal sealed class SceneManagerReloader(IServiceProvider services, string? signInScene = null) : ISceneReloader
{
    public void ReloadActiveScene()
    {
        var scenes = services.GetService<SceneManager>();
        if (scenes?.Active == null)
        {
            return;
        }

        if (signInScene != null && scenes.ActiveName != signInScene && scenes.IsRegistered(signInScene))
        {
            scenes.Load(signInScene);
            return;
        }

        scenes.ReloadActive();
    }
}
