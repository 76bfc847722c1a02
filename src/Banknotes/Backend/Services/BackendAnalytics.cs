using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend.Services;

/// <summary>The analytics reports that the backend services make (custom events, tutorial steps, level-ups).</summary>
public class BackendAnalytics
{
    private readonly ILogger _logger;

    public BackendAnalytics(ILogger<BackendAnalytics>? logger = null)
    {
        _logger = (ILogger?)logger ?? NullLogger.Instance;
    }

    public virtual void CustomEvent(string name) => _logger.LogInformation("analytics: event {Name}", name);

    public virtual void TutorialStep(int step) => _logger.LogInformation("analytics: tutorial step {Step}", step);

    public virtual void LevelUp(int level) => _logger.LogInformation("analytics: level up {Level}", level);
}
