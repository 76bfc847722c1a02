/*
 * Wires the engine into a service container. The configure callback runs at once, but the
 * factories for the settings store and the World read the options only when those services are
 * first resolved. The World's parts are read from the single World, so resolving one of them
 * creates the World if it does not exist yet.
 */
using Banknotes.Engine.Audio;
using Banknotes.Engine.Input;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Tweening;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Banknotes.Engine;

public static class EngineServiceCollectionExtensions
{
    /// <summary>
    /// Registers the world and its parts as singletons, plus headless defaults (font metrics, textures,
    /// silent audio) that a host replaces by registering its own first.
    /// </summary>
    public static IServiceCollection AddBanknotesEngine(this IServiceCollection services, Action<EngineOptions>? configure = null)
    {
        var options = new EngineOptions();
        configure?.Invoke(options);
        services.AddLogging();
        // TryAdd skips a service type that is already registered, which is why a host's own
        // registration has to come before this call, as HeadlessHost does with its in-memory
        // settings store.
        services.TryAddSingleton<IFontMetrics, HeadlessFontMetrics>();
        services.TryAddSingleton<ITextureFactory, HeadlessTextureFactory>();
        services.TryAddSingleton<IAudioDevice, SilentAudioDevice>();
        services.TryAddSingleton<IAudioMixer, AudioMixer>();
        services.TryAddSingleton<SoundBank>();
        services.TryAddSingleton<ISettingsStore>(sp =>
            new JsonSettingsStore(options.SettingsPath ?? JsonSettingsStore.DefaultPath(), sp.GetService<ILogger<JsonSettingsStore>>()));
        services.TryAddSingleton(sp => new World(sp, options.World));
        services.TryAddSingleton(sp => sp.GetRequiredService<World>().Scenes);
        services.TryAddSingleton(sp => sp.GetRequiredService<World>().Popups);
        services.TryAddSingleton(sp => sp.GetRequiredService<World>().Tweens);
        services.TryAddSingleton(sp => sp.GetRequiredService<World>().Input);
        services.TryAddSingleton(sp => sp.GetRequiredService<World>().Events);
        services.TryAddSingleton(sp => sp.GetRequiredService<World>().Time);
        return services;
    }
}
