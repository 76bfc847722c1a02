using Banknotes.Backend.Models;
using Banknotes.Backend.Signals;
using R3;

namespace Banknotes.Backend.Services;

/// <summary>
/// The running tournament in one reactive property (replaced whole on every answer, none while no
/// tournament runs), kept current by "user_todays_score", "tournament_start" and "tournament_end";
/// plus the participants, the history and the player's own result.
/// </summary>
public sealed class TournamentService : IInitializable, IDisposable
{
    private readonly ApiClient _apiClient;
    private readonly SignalBus _signalBus;
    private readonly MainThread _mainThread;
    private readonly ReactiveProperty<TournamentResponse?> _tournamentDataProperty = new(null);
    private readonly CompositeDisposable _subscriptions = new();
    private Task<ReactiveProperty<TournamentResponse?>>? _tournamentPromise;

    public TournamentService(ApiClient apiClient, SignalBus signalBus, MainThread mainThread)
    {
        _apiClient = apiClient;
        _signalBus = signalBus;
        _mainThread = mainThread;
    }

    /// <summary>The current tournament, or none; the property itself is never replaced.</summary>
    public ReactiveProperty<TournamentResponse?> _tournamentData => _tournamentDataProperty;

    /// <summary>GET "/tournaments/"; resolves with <see cref="_tournamentData"/>.</summary>
    public Task<ReactiveProperty<TournamentResponse?>> Get()
    {
        _tournamentPromise = GetAndReplace();
        return _tournamentPromise;
    }

    public Task<ReactiveProperty<TournamentResponse?>> GetWithCache() => _tournamentPromise ?? Get();

    /// <summary>GET "/tournaments/{id}/participants/?limit=4".</summary>
    public Task<TournamentParticipantsResponse> GetParticipants(string tournamentId) =>
        _apiClient.Get<TournamentParticipantsResponse>(new RequestParams { Uri = "/tournaments/" + Uri.EscapeDataString(tournamentId) + "/participants/?limit=4" });

    /// <summary>GET "/user/self/tournaments-history/?limit={limit}".</summary>
    public Task<TournamentHistoryResponse> GetTournamentHistory(string limit) =>
        _apiClient.Get<TournamentHistoryResponse>(new RequestParams { Uri = "/user/self/tournaments-history/?limit=" + Uri.EscapeDataString(limit) });

    /// <summary>GET "/tournaments/{id}/own-score/".</summary>
    public Task<TournamentUserModel> GetLastTournamentStats(string tournamentId) =>
        _apiClient.Get<TournamentUserModel>(new RequestParams { Uri = "/tournaments/" + Uri.EscapeDataString(tournamentId) + "/own-score/" });

    public void Initialize()
    {
        _subscriptions.Add(_signalBus.Subscribe<UserTodaysScoreSignal>(s => _mainThread.Post(() => OnUserTodaysScore(s))));
        _subscriptions.Add(_signalBus.Subscribe<TournamentStartSignal>(s => _mainThread.Post(() => Get().Forget())));
        _subscriptions.Add(_signalBus.Subscribe<TournamentEndSignal>(s => _mainThread.Post(() => _tournamentDataProperty.Value = null)));
    }

    /// <summary>Applies a "user_todays_score" (on the main thread) to the held tournament.</summary>
    internal void OnUserTodaysScore(UserTodaysScoreSignal signal)
    {
        var data = _tournamentDataProperty.Value;
        if (data == null)
        {
            return;
        }

        // A score of another tournament (one just ended, say) must not land in this one.
        if (int.TryParse(data.Tournament?.Id, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var id)
            && id != signal.tournamentId)
        {
            return;
        }

        if (data.TournamentMeta is { } meta)
        {
            meta.TodaysScore = signal.userScore;
            meta.ParticipantsCount = signal.totalParticipantsCount;
        }

        if (data.TournamentUser is { } user)
        {
            user.Place = signal.ownPlace;
            if (signal.userScore > user.Score)
            {
                user.Score = signal.userScore;
                user.ScoreDate = signal.userScoreDate;
            }
        }
    }

    private async Task<ReactiveProperty<TournamentResponse?>> GetAndReplace()
    {
        var answer = await _apiClient.Get<TournamentResponse>(new RequestParams { Uri = "/tournaments/" });
        if (answer.Tournament != null)
        {
            // A new object every time: subscribers always hear it and swap their inner subscriptions.
            _tournamentDataProperty.Value = answer;
        }
        else
        {
            _tournamentDataProperty.Value = null;
        }

        return _tournamentDataProperty;
    }

    public void Dispose() => _subscriptions.Dispose();
}
