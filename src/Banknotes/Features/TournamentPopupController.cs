/*
 * Reports tutorial step 6 and completes the current game scene when the loaded progress shows an
 * unfinished tutorial and that scene is tagged "tournament". Start loads the progress and hands it
 * to TutorialStep, which makes both checks and then starts CompleteScene without waiting for it.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Microsoft.Extensions.Logging;

namespace Banknotes.Features;

/// <summary>Completes the tutorial scene that asks the player to open the tournament popup.</summary>
public sealed class TournamentPopupController : Behaviour
{
    public const string TournamentTag = "tournament";

    private readonly UserProgressService _userProgressService;
    private readonly GameScenesService _gameScenesService;
    private readonly BackendAnalytics _analytics;
    private readonly ILogger _logger;

    public TournamentPopupController(UserProgressService userProgressService, GameScenesService gameScenesService,
        BackendAnalytics analytics, ILogger<TournamentPopupController> logger)
    {
        _userProgressService = userProgressService;
        _gameScenesService = gameScenesService;
        _analytics = analytics;
        _logger = logger;
    }

    protected override void Start() => _ = LoadAndBind(() => _userProgressService.GetWithCache(), TutorialStep);

    private void TutorialStep(UserProgressModel progress)
    {
        if (progress.TutorialPassed) return;
        // Tags is compared as one whole value, so it has to equal the constant exactly. With no
        // current scene the left side is null, which differs too, and nothing is reported.
        if (_gameScenesService.CurrentGameScene.Value?.Scene?.Tags != TournamentTag) return;
        _analytics.TutorialStep(6);
        _logger.LogInformation("tutorial step 6 button_tournament");
        _ = CompleteScene();
    }

    private async Task CompleteScene()
    {
        try
        {
            await _gameScenesService.CompleteCurrentScene();
        }
        catch (Exception)
        {
            // The scene stays; the next opening completes it.
        }
    }
}
