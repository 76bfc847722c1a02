using Banknotes.Engine.Rendering;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Engine.Raylib;

public static class HostServiceCollectionExtensions
{
    /// <summary>
    /// The window and what the engine asks of it: text metrics, textures from bytes, shaders. The window
    /// opens when <see cref="RaylibHost.Run"/> starts; these services work from then on.
    /// </summary>
    public static IServiceCollection AddRaylibHost(this IServiceCollection services, HostOptions options)
    {
        services.AddSingleton(options);
        services.AddSingleton(sp => new RaylibWindow(options,
            (sp.GetService<ILoggerFactory>() ?? NullLoggerFactory.Instance).CreateLogger("Host")));
        services.AddSingleton(sp => sp.GetRequiredService<RaylibWindow>().Resources);
        services.AddSingleton(sp => sp.GetRequiredService<RaylibWindow>().Shaders);
        services.AddSingleton<ITextureFactory, RaylibTextureFactory>();
        services.AddSingleton<IFontMetrics, RaylibFontMetrics>();
        return services;
    }
}
