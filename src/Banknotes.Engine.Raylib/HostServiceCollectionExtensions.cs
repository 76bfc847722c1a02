using Banknotes.Engine.Audio;
using Banknotes.Engine.Rendering;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Engine.Raylib;

public static class HostServiceCollectionExtensions
{
    /// <summary>
    /// The window and what the engine asks of it: text metrics, textures from bytes, shaders and sound.
    /// Call it before or after AddBanknotesEngine (these registrations win). The window opens when
    /// <see cref="RaylibHost.Run"/> starts, before the world is first resolved.
    /// </summary>
    public static IServiceCollection AddRaylibHost(this IServiceCollection services, HostOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(sp => new RaylibWindow(options, Logger(sp)));
        services.AddSingleton(sp => sp.GetRequiredService<RaylibWindow>().Resources);
        services.AddSingleton(sp => sp.GetRequiredService<RaylibWindow>().Shaders);
        services.AddSingleton<ITextureFactory, RaylibTextureFactory>();
        services.AddSingleton<IFontMetrics, RaylibFontMetrics>();
        // Where the window found no sound device the engine's silent device stands in (and says so once).
        services.AddSingleton<IAudioDevice>(sp => sp.GetRequiredService<RaylibWindow>().HasAudio
            ? new RaylibAudioDevice(Logger(sp))
            : new SilentAudioDevice(sp.GetService<ILogger<SilentAudioDevice>>()));
        return services;
    }

    private static ILogger Logger(IServiceProvider sp) =>
        (sp.GetService<ILoggerFactory>() ?? NullLoggerFactory.Instance).CreateLogger("Host");
}
