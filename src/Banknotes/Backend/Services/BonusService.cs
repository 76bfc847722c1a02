/*
 * Keeps a local copy of the bonus items in step with three sources: item fetches, the player's own
 * pick and receive calls, and progress signals. The two promise fields hold request tasks, so the
 * WithCache methods reuse one while the plain getters send a new request. PickBonus and
 * PickOwnedBonus stamp their requests with server time and change local state only after the
 * backend has answered. Progress signals are heard from Initialize until Dispose.
 */
using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Banknotes.Backend.Signals;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend.Services;

/// <summary>
/// The bonus card game's data: the items with the bonus-actions count (kept once and merged into),
/// the owned bonus, the pick and the receipt, and the live "bonus_progress".
/// </summary>
public sealed class BonusService : IInitializable, IDisposable
{
    private readonly ApiClient _apiClient;
    private readonly ServerTimeService _serverTimeService;
    private readonly UserProgressService _userProgressService;
    private readonly GameScenesService _gameScenesService;
    private readonly SignalBus _signalBus;
    private readonly MainThread _mainThread;
    private readonly BackendAnalytics _analytics;
    private readonly ILogger _logger;
    private Task<BonusItemsResponse>? _bonusItemsPromise;
    /// <summary>
    /// Null until the first fetch or pick, and again after a receipt, so that the next cached read
    /// asks the backend.
    /// </summary>
    private Task<OwnedBonusResponse>? _ownedBonusPromise;
    private IDisposable? _subscription;

    public BonusService(
        ApiClient apiClient,
        ServerTimeService serverTimeService,
        UserProgressService userProgressService,
        GameScenesService gameScenesService,
        SignalBus signalBus,
        MainThread mainThread,
        BackendAnalytics analytics,
        ILogger<BonusService>? logger = null)
    {
        _apiClient = apiClient;
        _serverTimeService = serverTimeService;
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _signalBus = signalBus;
        _mainThread = mainThread;
        _analytics = analytics;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
    }

    /// <summary>The stored bonus items: none until the first load, then the same object (and meta) for the run.</summary>
    public BonusItemsResponse? _bonusItemsData { get; set; }

    /// <summary>GET "/bonus-items/", merged into the stored object; resolves with the stored object.</summary>
    public Task<BonusItemsResponse> GetBonusItems()
    {
        _bonusItemsPromise = GetAndMergeItems();
        return _bonusItemsPromise;
    }

    /// <summary>
    /// Callers that arrive while a load is still pending share its task instead of sending a second
    /// request.
    /// </summary>
    public Task<BonusItemsResponse> GetBonusItemsWithCache() => _bonusItemsPromise ?? GetBonusItems();

    /// <summary>GET "/bonus-items/owned/", the parsed answer unchanged.</summary>
    public Task<OwnedBonusResponse> GetOwnedBonus()
    {
        _ownedBonusPromise = _apiClient.Get<OwnedBonusResponse>(new RequestParams { Uri = "/bonus-items/owned/" });
        return _ownedBonusPromise;
    }

    public Task<OwnedBonusResponse> GetOwnedBonusWithCache() => _ownedBonusPromise ?? GetOwnedBonus();

    /// <summary>Picks a card of the item <paramref name="id"/> (POST "/bonus-items/" with "card_number" and "timestamp").</summary>
    public async Task<OwnedBonusResponse> PickBonus(string id)
    {
        // Awaited before the body is built: if the clock request fails, no pick is sent.
        var now = await _serverTimeService.GetServerNow();
        var body = new OrderedFormFields { ["card_number"] = id, ["timestamp"] = ServerTimeService.ToTimestamp(now) };
        var answer = await _apiClient.Post<OwnedBonusResponse>(new RequestParams { Uri = "/bonus-items/", Body = body });
        if (_bonusItemsData?.Meta is { } meta)
        {
            meta.BonusAvailable = true;
        }

        // The answer to the pick becomes the cached owned bonus, so GetOwnedBonusWithCache returns
        // it without another request.
        _ownedBonusPromise = Task.FromResult(answer);
        if (CurrentSceneTags() == "bonus")
        {
            _analytics.CustomEvent("first_card_select");
            _analytics.TutorialStep(4);
            _logger.LogInformation("tutorial step 4 first_card_select");
        }

        return answer;
    }

    /// <summary>Receives the owned bonus (PATCH "/bonus-items/owned/" with "received" and "timestamp").</summary>
    public async Task<HttpResponse> PickOwnedBonus()
    {
        var now = await _serverTimeService.GetServerNow();
        var body = new OrderedFormFields { ["received"] = "1", ["timestamp"] = ServerTimeService.ToTimestamp(now) };
        var response = await _apiClient.Patch(new RequestParams { Uri = "/bonus-items/owned/", Body = body });
        // Reached only when the PATCH did not throw; a failed receipt keeps both the cached bonus
        // and the BonusAvailable flag.
        _ownedBonusPromise = null;
        if (_bonusItemsData?.Meta is { } meta)
        {
            meta.BonusAvailable = false;
        }

        _analytics.CustomEvent("button_bonus_receive");
        // Without stored progress the pattern does not match. CompleteCurrentScene throws when
        // progress or the current scene is missing, and this condition rules out both.
        if (_userProgressService._data is { TutorialPassed: false } && CurrentSceneTags() == "bonus")
        {
            _analytics.TutorialStep(5);
            _logger.LogInformation("tutorial step 5 button_bonus_receive");
            // Not awaited: the caller gets the receipt's response without waiting for the scene,
            // and a failure there is only logged.
            _gameScenesService.CompleteCurrentScene().Forget(_logger, "completing the bonus tutorial scene");
        }

        return response;
    }

    public void Initialize()
    {
        _subscription = _signalBus.Subscribe<BonusProgressSignal>(signal => _mainThread.Post(() => OnBonusProgress(signal)));
    }

    /// <summary>Applies a "bonus_progress" (on the main thread): a higher count or 0 is taken.</summary>
    internal void OnBonusProgress(BonusProgressSignal signal)
    {
        var meta = _bonusItemsData?.Meta;
        if (meta == null)
        {
            return;
        }

        // Keeps a late, lower count from moving progress back: with 3 stored, 5 is taken and 2 is
        // ignored, while 0 restarts the count.
        if (meta.BonusAtionsCount < signal.progress || signal.progress == 0)
        {
            meta.BonusAtionsCount = signal.progress;
        }
    }

    private async Task<BonusItemsResponse> GetAndMergeItems()
    {
        var answer = await _apiClient.Get<BonusItemsResponse>(new RequestParams { Uri = "/bonus-items/" });
        // Checked after the await, so when two first loads overlap, the later answer is merged
        // into the object the earlier one stored.
        if (_bonusItemsData == null)
        {
            _bonusItemsData = answer;
            return answer;
        }

        // Updated in place, so code already holding this object or its meta sees the new values,
        // and later signals reach the same meta.
        var stored = _bonusItemsData;
        stored.Data = answer.Data;
        stored.Meta ??= new BonusItemsMeta();
        // An answer without meta resets the four stored values to a new BonusItemsMeta's defaults;
        // the old ones are not kept.
        var fresh = answer.Meta ?? new BonusItemsMeta();
        stored.Meta.BonusAvailable = fresh.BonusAvailable;
        stored.Meta.BonusActionsRequired = fresh.BonusActionsRequired;
        // Taken as it comes, even when lower than a count a signal has set.
        stored.Meta.BonusAtionsCount = fresh.BonusAtionsCount;
        stored.Meta.BonusCardImage = fresh.BonusCardImage;
        return stored;
    }

    /// <summary>
    /// Null when there is no current scene, so comparisons with "bonus" are then false.
    /// </summary>
    private string? CurrentSceneTags() => _gameScenesService.CurrentGameScene.Value?.Scene?.Tags;

    public void Dispose() => _subscription?.Dispose();
}
