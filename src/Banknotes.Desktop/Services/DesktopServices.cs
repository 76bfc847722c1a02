/*
 * Fills the service collection with the desktop implementations of the platform interfaces, plus
 * the options and sound services. Settings are bound at once, while most services are created by
 * the container on first request. Each registration is skipped when its service type is already
 * present, so a caller's replacements must be added before AddDesktopStandIns runs.
 */
using Banknotes.Backend;
using Banknotes.Engine;
using Banknotes.Engine.Platform;
using Banknotes.Shell;
using Banknotes.Shell.Audio;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.Services;

public static class DesktopServices
{
    /// <summary>
    /// The desktop stand-ins of the phone services, the start scene's settings and the game's
    /// sounds. Registered with TryAdd, so a caller (a test) may register its own first.
    /// </summary>
    public static IServiceCollection AddDesktopStandIns(this IServiceCollection services, IConfiguration configuration, string? soundCacheFolder = null)
    {
        var signIn = new DesktopSignInOptions();
        configuration.GetSection("SignIn").Bind(signIn);
        services.TryAddSingleton(signIn);

        var start = new StartOptions();
        configuration.GetSection("Start").Bind(start);
        // SignIn:DeveloperLogin wins over a DeveloperLogin in the Start section; when it is
        // absent, the value just bound from Start, or its default, stays.
        start.DeveloperLogin = configuration.GetValue("SignIn:DeveloperLogin", start.DeveloperLogin);
        services.TryAddSingleton(start);

        services.TryAddSingleton<InstallIdentity>();
        // Forwards to the singleton above, so both service types give one object; registering the
        // class again would create a second instance.
        services.TryAddSingleton<IDeviceIdentity>(sp => sp.GetRequiredService<InstallIdentity>());
        services.TryAddSingleton<ISignIn, DesktopSignIn>();
        services.TryAddSingleton<IInstallReferrer, DesktopInstallReferrer>();
        services.TryAddSingleton<IPushMessaging, DesktopPushMessaging>();
        services.TryAddSingleton<IReviewService, LoggedReviewService>();
        services.TryAddSingleton<IAnalytics, LogAnalytics>();
        services.TryAddSingleton<IUrlOpener, XdgUrlOpener>();
        // World is looked up only when the check starts, not while this service is being
        // constructed.
        services.TryAddSingleton<INetworkReachability>(sp => new ProbeReachability(
            AppConstants.FromConfiguration(configuration).BaseUrl,
            () => sp.GetRequiredService<World>().MainThread,
            sp.GetRequiredService<ILogger<ProbeReachability>>()));

        services.TryAddSingleton(new SoundCache(soundCacheFolder ?? SoundCache.DefaultFolder()));
        services.TryAddSingleton<GameSounds>();
        return services;
    }
}
