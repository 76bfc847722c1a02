/*
 * Turns each analytics call into one information-level log entry through the injected logger.
 * Nothing is stored or batched, so the calls are independent and may come in any order.
 */
using System.Globalization;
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
        // Null and empty parameters both log the name alone. Otherwise pairs are joined in
        // enumeration order with invariant formatting, so level 3 and rate 1.5 give "level=3,
        // rate=1.5" under any system locale.
        if (parameters is null || parameters.Count == 0)
            _logger.LogInformation("analytics: event {Name}", name);
        else
            _logger.LogInformation("analytics: event {Name} {Parameters}", name,
                string.Join(", ", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture))));
    }

    public void TutorialStep(int step) => _logger.LogInformation("analytics: tutorial step {Step}", step);

    public void LevelUp(int level) => _logger.LogInformation("analytics: level up {Level}", level);
}
