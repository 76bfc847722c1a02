using System.Globalization;
using Banknotes.Backend.Services;
using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.Services;

/// <summary>Analytics reports written to the log with their names and parameters.</summary>
public sealed class LogAnalytics : IAnalytics
{
    private readonly ILogger _logger;

    public LogAnalytics(ILogger<LogAnalytics> logger) => _logger = logger;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (parameters is null || parameters.Count == 0)
            _logger.LogInformation("analytics: event {Name}", name);
        else
            _logger.LogInformation("analytics: event {Name} {Parameters}", name,
                string.Join(", ", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
    }

    public void TutorialStep(int step) => _logger.LogInformation("analytics: tutorial step {Step}", step);

    public void LevelUp(int level) => _logger.LogInformation("analytics: level up {Level}", level);
}

/// <summary>Hands the backend services' reports to the one analytics service.</summary>
public sealed class AnalyticsBridge : BackendAnalytics
{
    private readonly IAnalytics _analytics;

    public AnalyticsBridge(IAnalytics analytics) => _analytics = analytics;

    public override void CustomEvent(string name) => _analytics.CustomEvent(name);

    public override void TutorialStep(int step) => _analytics.TutorialStep(step);

    public override void LevelUp(int level) => _analytics.LevelUp(level);
}
