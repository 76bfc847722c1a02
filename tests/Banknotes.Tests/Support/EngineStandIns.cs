using Banknotes.Engine.Audio;
using Banknotes.Engine.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Banknotes.Tests.Support;

/// <summary>What the container's services stand on in a container without a world: silent audio and settings in memory.</summary>
public static class EngineStandIns
{
    public static IServiceCollection AddSilentAudioAndMemorySettings(this IServiceCollection services)
    {
        services.TryAddSingleton<ISettingsStore, MemorySettingsStore>();
        services.TryAddSingleton<IAudioDevice, SilentAudioDevice>();
        services.TryAddSingleton<IAudioMixer, AudioMixer>();
        services.TryAddSingleton<SoundBank>();
        return services;
    }
}
