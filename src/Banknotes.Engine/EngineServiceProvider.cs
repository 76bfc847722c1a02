/*
 * Resolves services for a World in three steps: the World and this provider itself, then the inner
 * container, then the parts the World holds. A type that none of them knows gives null, as
 * IServiceProvider expects.
 */
using Banknotes.Engine.Audio;
using Banknotes.Engine.Input;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Tweening;

namespace Banknotes.Engine;

// Answers the engine's own parts before asking the container, so behaviours can take them as
// constructor arguments even when the container did not register them.
internal sealed class EngineServiceProvider(World world, IServiceProvider inner) : IServiceProvider
{
    public object? GetService(Type serviceType)
    {
        if (serviceType == typeof(World)) return world;
        // Hands out this wrapper, not the inner container, so code that resolves services later
        // still gets the fallbacks below.
        if (serviceType == typeof(IServiceProvider)) return this;
        // The container goes before the World's parts, so a registered service wins and the checks
        // below matter only for types it lacks.
        var fromInner = inner.GetService(serviceType);
        if (fromInner != null) return fromInner;
        if (serviceType == typeof(SceneManager)) return world.Scenes;
        if (serviceType == typeof(PopupSystem)) return world.Popups;
        if (serviceType == typeof(TweenManager)) return world.Tweens;
        if (serviceType == typeof(InputSystem)) return world.Input;
        if (serviceType == typeof(GameEvents)) return world.Events;
        if (serviceType == typeof(GameTime)) return world.Time;
        if (serviceType == typeof(IFontMetrics)) return world.Fonts;
        if (serviceType == typeof(ITextureFactory)) return world.Textures;
        if (serviceType == typeof(IAudioDevice)) return world.AudioDevice;
        if (serviceType == typeof(IAudioMixer)) return world.Mixer;
        if (serviceType == typeof(SoundBank)) return world.Sounds;
        return null;
    }
}
