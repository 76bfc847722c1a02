/*
 * Forwards each report to the platform's analytics, or writes it to the log at Debug level when no
 * analytics was supplied. Callers can therefore report without checking whether the platform has
 * any. The choice rests on a field fixed at construction, and the methods are virtual so that a
 * subclass can replace them.
 */
using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Backend.Services;

/// <summary>The analytics reports that the backend services make, passed to the platform's analytics when there is one.</summary>
public class BackendAnalytics
{
    /// <summary>
    /// Null means that reports are only logged for the whole life of this object.
    /// </summary>
    private readonly IAnalytics? _analytics;
    private readonly ILogger _logger;

    public BackendAnalytics(IAnalytics? analytics = null, ILogger<BackendAnalytics>? logger = null)
    {
        _analytics = analytics;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
    }

    public virtual void CustomEvent(string name)
    {
        if (_analytics != null)
        {
            _analytics.CustomEvent(name);
        }
        else
        {
            _logger.LogDebug("analytics: event {Name}", name);
        }
    }

    public virtual void TutorialStep(int step)
    {
        if (_analytics != null)
        {
            _analytics.TutorialStep(step);
        }
        else
        {
            _logger.LogDebug("analytics: tutorial step {Step}", step);
        }
    }

    public virtual void LevelUp(int level)
    {
        if (_analytics != null)
        {
            _analytics.LevelUp(level);
        }
        else
        {
            _logger.LogDebug("analytics: level up {Level}", level);
        }
    }
}
