using System.Globalization;
using Banknotes.Backend.Http;
using Banknotes.Backend.Models;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace Banknotes.Backend.Services;

/// <summary>
/// The player's place in the story: the scene being played and the one after it, each with its
/// pictures. Tutorial scenes until the tutorial is passed, game scenes after; two at a time.
/// </summary>
public sealed class GameScenesService
{
    private readonly ApiClient _apiClient;
    private readonly UserProgressService _userProgressService;
    private readonly PictureClient _pictures;
    private readonly BackendAnalytics _analytics;
    private readonly ILogger _logger;
    private Task<GameScenesResponse>? _gameScenesPromise;

    public GameScenesService(
        ApiClient apiClient,
        UserProgressService userProgressService,
        PictureClient pictures,
        BackendAnalytics analytics,
        ILogger<GameScenesService>? logger = null)
    {
        _apiClient = apiClient;
        _userProgressService = userProgressService;
        _pictures = pictures;
        _analytics = analytics;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
        _userProgressService._currentSceneId = () => CurrentGameScene.Value?.Scene?.Id;
    }

    /// <summary>The scene being played; written only by this service.</summary>
    public ReactiveProperty<GameSceneMedia?> CurrentGameScene { get; } = new(null);

    /// <summary>The scene after it, or empty when the last list held one scene.</summary>
    public ReactiveProperty<GameSceneMedia?> NextGameScene { get; } = new(null);

    /// <summary>The last list answer received.</summary>
    public GameScenesResponse? _gameScenesData { get; private set; }

    /// <summary>Loads the current and the next scene from scratch; resolves when both are set and the next scene's pictures are loaded.</summary>
    public async Task InitScenes()
    {
        var progress = await _userProgressService.GetWithCache();
        Task<GameScenesResponse> list;
        if (progress.TutorialPassed)
        {
            _logger.LogInformation("Tutorial Passed");
            list = GetGameScenes();
        }
        else
        {
            _logger.LogInformation("Tutorial Not Passed");
            list = GetTutorialScenes();
        }

        await list;
        await _setCurrentGameScene();
        await _setNextGameScene();
    }

    /// <summary>GET "/game-scenes/?count=2".</summary>
    public Task<GameScenesResponse> GetGameScenes() => RequestList("/game-scenes/?count=2");

    /// <summary>GET "/tutorial-scenes/?count=2".</summary>
    public Task<GameScenesResponse> GetTutorialScenes() => RequestList("/tutorial-scenes/?count=2");

    public Task<GameScenesResponse> GetGameScenesWithCache() => _gameScenesPromise ?? GetGameScenes();

    /// <summary>A new wrapper of <paramref name="scene"/> with the backend base URL; no request.</summary>
    public GameSceneMedia LoadGameScene(GameSceneModel scene) =>
        new(_apiClient.Constants.BaseUrl, _pictures, _logger) { Scene = scene };

    /// <summary>
    /// Reports the current scene as completed, then promotes the next scene (or starts afresh when there is
    /// none). Resolves once the backend has accepted and the promotion has begun.
    /// </summary>
    public async Task CompleteCurrentScene()
    {
        var body = new OrderedFormFields { ["completed"] = "1" };
        var scene = CurrentGameScene.Value?.Scene ?? throw new InvalidOperationException("No current scene to complete.");
        var progress = _userProgressService._data ?? throw new InvalidOperationException("No progress stored.");
        var number = scene.Number.ToString(CultureInfo.InvariantCulture);
        if (progress.TutorialPassed)
        {
            await _apiClient.Patch(new RequestParams { Uri = "/game-scenes/" + number + "/", Body = body });
            _analytics.LevelUp(scene.Number);
        }
        else
        {
            var answer = await _apiClient.Patch<UserProgressModel>(new RequestParams { Uri = "/tutorial-scenes/" + number + "/", Body = body });
            progress.TutorialPassed = answer.TutorialPassed;
            if (scene.Tags == "pre-bonus")
            {
                _analytics.CustomEvent("first_gift_button");
                _analytics.TutorialStep(3);
                _logger.LogInformation("tutorial step 3 first_gift_button");
            }
        }

        // Not awaited: what follows reaches nobody who called.
        _completeScene().Forget(_logger, "scene completion follow-up");
    }

    private async Task _completeScene()
    {
        _userProgressService.ResetProgress();
        var next = NextGameScene.Value;
        if (next == null)
        {
            await InitScenes();
            return;
        }

        if (next.Scene != null)
        {
            next.Scene.Active = true;
        }

        CurrentGameScene.Value = next;
        NextGameScene.Value = null;
        var passed = _userProgressService._data?.TutorialPassed ?? false;
        await (passed ? GetGameScenes() : GetTutorialScenes());
        await _setNextGameScene();
    }

    private Task<GameScenesResponse> RequestList(string uri)
    {
        _gameScenesPromise = RequestAndStore(uri);
        return _gameScenesPromise;
    }

    private async Task<GameScenesResponse> RequestAndStore(string uri)
    {
        var answer = await _apiClient.Get<GameScenesResponse>(new RequestParams { Uri = uri });
        _gameScenesData = answer;
        return answer;
    }

    private async Task _setCurrentGameScene()
    {
        if (_gameScenesData?.Data is not { Length: > 0 } data)
        {
            throw new InvalidOperationException("set current game scene error");
        }

        var media = LoadGameScene(data[0]);
        await media.LoadImages();
        CurrentGameScene.Value = media;
    }

    private async Task _setNextGameScene()
    {
        if (_gameScenesData?.Data is not { Length: > 0 } data)
        {
            throw new InvalidOperationException("set next game scene error");
        }

        if (data.Length < 2)
        {
            NextGameScene.Value = null;
            return;
        }

        var media = LoadGameScene(data[1]);
        NextGameScene.Value = media;
        await media.LoadImages();
        _logger.LogInformation("loaded");
    }
}
