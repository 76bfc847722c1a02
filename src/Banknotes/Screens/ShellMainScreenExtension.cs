using Banknotes.Backend;
using Banknotes.Engine.Scenes;
using Banknotes.Shell;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Screens;

/// <summary>The shell's part of the main screen: the services that start after the login, and the settings popup.</summary>
public sealed class ShellMainScreenExtension : IMainScreenExtension
{
    private readonly PopupSystem _popups;

    public ShellMainScreenExtension(PopupSystem popups) => _popups = popups;

    public void Build(MainScreenPlaces places)
    {
        MainScreenServices.Attach(places.Root);
        SettingsPopupScreen.Register(_popups);
    }
}

public static class ShellScreenServices
{
    /// <summary>
    /// Adds the shell's part of the main screen, and has a refused session start again from the start
    /// scene, which signs the player in.
    /// </summary>
    public static IServiceCollection AddShellScreens(this IServiceCollection services) =>
        services
            .AddSingleton<IMainScreenExtension, ShellMainScreenExtension>()
            .AddSingleton<ISceneReloader>(sp => new SceneManagerReloader(sp, GameScenes.Start));
}
