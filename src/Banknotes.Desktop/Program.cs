using Banknotes.Backend;
using Banknotes.Desktop.Services;
using Banknotes.Desktop.WebView;
using Banknotes.Engine;
using Banknotes.Engine.Logging;
using Banknotes.Engine.Raylib;
using Banknotes.Screens;
using Banknotes.Shell;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var configuration = GameConfiguration.Build(args);
        HostOptions window;
        try
        {
            // Window and font settings from the "Host" section; the screenshot options from the command line.
            window = new HostOptions();
            configuration.GetSection("Host").Bind(window);
            window.ApplyCommandLine(args);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        using var bootLogging = LoggerFactory.Create(b => b.AddConfiguration(configuration.GetSection("Logging")).AddColorTagConsole());
        var logger = bootLogging.CreateLogger("Banknotes");

        // Started before the window, and waited for here: the window, the world and every frame stay
        // on this one thread.
        var backend = GameConfiguration.StartEmbeddedBackendAsync(configuration, logger).GetAwaiter().GetResult();
        try
        {
            return Run(window, configuration);
        }
        finally
        {
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Run(HostOptions window, IConfigurationRoot configuration)
    {

        var services = new ServiceCollection()
            .AddSingleton<IConfiguration>(configuration)
            .AddLogging(b => b.AddConfiguration(configuration.GetSection("Logging")).AddColorTagConsole())
            .AddRaylibHost(window)
            .AddDesktopStandIns(configuration)
            .AddShellScreens()
            .AddGiftsAndPosters()
            .AddChromiumWebViews(configuration)
            .AddBanknotesEngine();
        new Installer(configuration).InstallBindings(services);
        Banknotes.Screens.Features.FeatureWidgets.AddTo(services);
        var provider = services.BuildServiceProvider();
        try
        {
            return RunWindow(provider);
        }
        finally
        {
            // Some services (the browser) only end asynchronously.
            provider.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWindow(ServiceProvider provider)
    {
        var host = new RaylibHost(provider, GameScenes.Start, scenes =>
        {
            // On the main thread, with the world made: the services start here.
            Installer.Start(provider);
            provider.GetRequiredService<Banknotes.Shell.Audio.GameSounds>().Load();
            GameScenes.Register(scenes, provider.GetRequiredService<StartOptions>());
        });
        // Off by default: the memory benchmarks ask for it.
        if (MemoryReport.FromConfiguration(provider.GetRequiredService<IConfiguration>(), host.Window) is { } report)
            host.FrameShown += _ => report.AfterFrame();
        return host.Run();
    }
}
