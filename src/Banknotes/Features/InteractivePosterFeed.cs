using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using R3;

namespace Banknotes.Features;

/// <summary>Delivers every interactive popup poster to a behaviour on the main thread, for as long as it lives.</summary>
public static class InteractivePosterFeed
{
    /// <summary>
    /// Asks for the popup poster once; a failed request delivers nothing (a later request-banners
    /// signal can still bring one), and nothing is delivered to a behaviour destroyed meanwhile.
    /// </summary>
    public static async Task FollowAsync(PostersService posters, Behaviour owner, Action<PopupPosterModel> onPoster)
    {
        ReadOnlyReactiveProperty<PopupPosterModel?> property;
        try
        {
            property = await posters.GetPosterPopupWithCache();
        }
        catch (Exception)
        {
            return;
        }
        if (owner.IsDestroyed)
            return;
        property
            .Where(poster => poster != null && poster.Type == PosterModel.InteractiveAdvertType)
            .ObserveOnMainThread(owner.World)
            .Subscribe(poster => onPoster(poster!))
            .AddTo(owner);
    }
}
