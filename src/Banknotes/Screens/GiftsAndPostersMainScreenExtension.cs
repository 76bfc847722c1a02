using Banknotes.Engine.Scenes;
using Banknotes.Screens.Art;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Screens;

/// <summary>
/// The gifts and posters on the main screen: the popup "Gift" (opened by the gifts button), the popup
/// poster and the manager that loads it and shows it after its timeout.
/// </summary>
public sealed class GiftsAndPostersMainScreenExtension : IMainScreenExtension
{
    private readonly PopupSystem _popups;

    public GiftsAndPostersMainScreenExtension(PopupSystem popups) => _popups = popups;

    public void Build(MainScreenPlaces places)
    {
        // The screen's art lives as long as the screen, and a scene load destroys every popup first.
        GiftPopupScreen.Register(_popups, places.Art.Icon(IconKind.Gift));
        PosterPopupScreen.Register(_popups);
        PostersPopupPlace.AddTo(places.Root);
    }
}

public static class GiftsAndPostersScreenServices
{
    /// <summary>Adds the gifts list and the posters to the main screen.</summary>
    public static IServiceCollection AddGiftsAndPosters(this IServiceCollection services) =>
        services.AddSingleton<IMainScreenExtension, GiftsAndPostersMainScreenExtension>();
}
