using Banknotes.Backend.Models;
using Banknotes.Backend.Signals;
using R3;

namespace Banknotes.Backend.Services;

/// <summary>
/// The popup, gifts and tournament posters, each in a reactive property that is never replaced;
/// "request_banners" fetches the popup and gifts posters again.
/// </summary>
public sealed class PostersService : IInitializable, IDisposable
{
    private readonly ApiClient _apiClient;
    private readonly SignalBus _signalBus;
    private readonly MainThread _mainThread;
    private readonly ReactiveProperty<PopupPosterModel?> _posterPopup = new(null);
    private readonly ReactiveProperty<PosterModel?> _posterGifts = new(null);
    private readonly ReactiveProperty<PopupPosterModel?> _posterTournament = new(null);
    private Task<ReactiveProperty<PopupPosterModel?>>? _posterPopupPromise;
    private Task<ReactiveProperty<PosterModel?>>? _posterGiftsPromise;
    private Task<PopupPosterModel?>? _posterTournamentPromise;
    private IDisposable? _subscription;

    public PostersService(ApiClient apiClient, SignalBus signalBus, MainThread mainThread)
    {
        _apiClient = apiClient;
        _signalBus = signalBus;
        _mainThread = mainThread;
    }

    /// <summary>GET "/posters/popup/"; resolves with the popup poster's property.</summary>
    public Task<ReactiveProperty<PopupPosterModel?>> GetPosterPopup()
    {
        _posterPopupPromise = Fetch("/posters/popup/", _posterPopup, static t => new PopupPosterModel().FromJson(t));
        return _posterPopupPromise;
    }

    public Task<ReactiveProperty<PopupPosterModel?>> GetPosterPopupWithCache() => _posterPopupPromise ?? GetPosterPopup();

    /// <summary>GET "/posters/gifts/"; resolves with the gifts poster's property.</summary>
    public Task<ReactiveProperty<PosterModel?>> GetPosterGifts()
    {
        _posterGiftsPromise = Fetch("/posters/gifts/", _posterGifts, static t => new PosterModel().FromJson(t));
        return _posterGiftsPromise;
    }

    public Task<ReactiveProperty<PosterModel?>> GetPosterGiftsWithCache() => _posterGiftsPromise ?? GetPosterGifts();

    /// <summary>GET "/posters/tournament/"; resolves with the poster itself (none when there is none).</summary>
    public Task<PopupPosterModel?> GetPosterTournament()
    {
        _posterTournamentPromise = FetchTournament();
        return _posterTournamentPromise;
    }

    public Task<PopupPosterModel?> GetPosterTournamentWithCache() => _posterTournamentPromise ?? GetPosterTournament();

    public void Initialize()
    {
        _subscription = _signalBus.GetStream<RequestBannersSignal>()
            .Subscribe(signal => _mainThread.Post(() => _onRequestBannersSignal(signal)));
    }

    public void _onRequestBannersSignal(RequestBannersSignal signal)
    {
        // A refetch nobody waits for: its failure leaves the slot as it was.
        GetPosterPopup().Forget();
        GetPosterGifts().Forget();
    }

    private async Task<ReactiveProperty<T?>> Fetch<T>(string uri, ReactiveProperty<T?> slot, Func<string, T?> parse)
        where T : PosterModel
    {
        var text = (await _apiClient.Get(new RequestParams { Uri = uri })).Text;
        slot.Value = parse(text);
        return slot;
    }

    private async Task<PopupPosterModel?> FetchTournament()
    {
        await Fetch("/posters/tournament/", _posterTournament, static t => new PopupPosterModel().FromJson(t));
        return _posterTournament.Value;
    }

    public void Dispose() => _subscription?.Dispose();
}
