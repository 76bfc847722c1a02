using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Storage;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>
/// The guide's greeting in the start scene: shows the greeting picture; a tap counts the greeting,
/// shrinks the button and hands over to the pre-loaded game scene.
/// </summary>
public sealed class HelpBrolo : Behaviour
{
    // Written by the start flow before the view is shown.
    public byte[]? imageBytes;
    public int greetingsCount;
    public string GREETINGS_COUNT = "";

    internal RawImage image = null!;
    internal Node spinner = null!;
    internal Button helpBtn = null!;
    internal SceneLoader _sceneLoader = null!;

    /// <summary>Shown instead of the picture when there is none to show.</summary>
    internal Node? noPicture;

    private readonly UserProgressService _userProgressService;
    private readonly ISettingsStore _settings;
    private readonly IAnalytics _analytics;
    private readonly ILogger _logger;

    public HelpBrolo(UserProgressService userProgressService, ISettingsStore settings, IAnalytics analytics, ILogger<HelpBrolo> logger)
    {
        _userProgressService = userProgressService;
        _settings = settings;
        _analytics = analytics;
        _logger = logger;
    }

    protected override void Start()
    {
        spinner.SetActive(false);
        helpBtn.OnClick.AddListener(Help);
        var shown = false;
        if (imageBytes is { Length: > 0 })
        {
            try
            {
                image.SetBytes(imageBytes);
                shown = true;
            }
            catch (Exception e)
            {
                // A picture that does not decode leaves the greeting without one; the tap still works.
                _logger.LogWarning("<color=#5cc3ff>App</color>: greeting picture could not be shown: {Message}", e.Message);
            }
        }
        noPicture?.SetActive(!shown);
    }

    public void Help()
    {
        _settings.SetInt(GREETINGS_COUNT, greetingsCount + 1);
        _settings.Save();

        helpBtn.Node.DoScale(0f, 0.3f).SetEase(Ease.InOutElastic).OnComplete(_sceneLoader.Activate);

        // The event goes first: the tutorial start waits on the progress and comes after it.
        _analytics.CustomEvent("help_brolo_button");
        _ = ReportTutorialStart();
    }

    private async Task ReportTutorialStart()
    {
        try
        {
            var progress = await _userProgressService.GetWithCache();
            if (!progress.TutorialPassed)
            {
                _analytics.TutorialStep(-1);
                _analytics.TutorialStep(1);
                _logger.LogInformation("tutorial start and step 1 help_brolo_button");
            }
        }
        catch (Exception e)
        {
            // Without the progress the tutorial start is not reported; the tap's other effects stand.
            _logger.LogDebug("progress for the tutorial start unavailable: {Message}", e.Message);
        }
    }
}
