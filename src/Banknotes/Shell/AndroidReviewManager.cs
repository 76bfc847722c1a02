/*
 * Keeps a session counter in the settings store and lets one value of it trigger a review request.
 * Start moves the counter on and, at that value, starts RequestReview, which waits, asks the
 * review service and on a positive answer passes to LaunchReview. The flag _playReviewInfo carries
 * that answer between the two coroutines.
 */
using System.Collections;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Platform;
using Banknotes.Engine.Storage;
using Microsoft.Extensions.Logging;

namespace Banknotes.Shell;

/// <summary>Counts sessions; in the third, 85 s in, asks once for the in-app review.</summary>
public sealed class AndroidReviewManager : Behaviour
{
    public const float Delay = 85f;

    private readonly string _sessionNumberKey = "REVIEW_SESSION_NUMBER";
    private readonly IReviewService _review;
    private readonly ISettingsStore _settings;
    private readonly ILogger _logger;
    // The successful request's answer; the launch needs it, and it is cleared after the launch.
    private bool _playReviewInfo;

    public AndroidReviewManager(IReviewService review, ISettingsStore settings, ILogger<AndroidReviewManager> logger)
    {
        _review = review;
        _settings = settings;
        _logger = logger;
    }

    protected override void Start()
    {
        if (!_settings.HasKey(_sessionNumberKey))
        {
            _settings.SetInt(_sessionNumberKey, 1);
            return;
        }

        // The new count is stored before anything is asked: 1 becomes 2 and nothing follows, 2
        // becomes 3 and the request starts, 3 becomes 4 and no longer matches. A third session
        // that ends during the delay is not made up for later.
        var session = _settings.GetInt(_sessionNumberKey) + 1;
        _settings.SetInt(_sessionNumberKey, session);
        _logger.LogInformation("session number  !!!!{Session}", session);
        if (session == 3)
            StartCoroutine(RequestReview());
    }

    private IEnumerator RequestReview()
    {
        yield return new WaitForSeconds(Delay);
        var request = _review.RequestReviewFlowAsync(DestroyCancellationToken);
        yield return new WaitForTask(request);
        // Success is tested before Result, which would throw on a failed or cancelled task; those
        // cases and a false answer end the coroutine quietly.
        if (!request.IsCompletedSuccessfully || !request.Result) yield break;

        _playReviewInfo = true;
        _logger.LogInformation("review flow ready, launching");
        yield return LaunchReview();
    }

    private IEnumerator LaunchReview()
    {
        if (!_playReviewInfo) yield break;
        _logger.LogInformation("LaunchReviewFlow()");
        var launch = _review.LaunchReviewFlowAsync(DestroyCancellationToken);
        yield return new WaitForTask(launch);
        _playReviewInfo = false;
        _logger.LogInformation("_playReviewInfo = null");
        if (!launch.IsCompletedSuccessfully)
            _logger.LogInformation("request flow error");
    }
}
