using System.Collections.Concurrent;
using Banknotes.Engine.Platform;

namespace Banknotes.Tests.Support;

/// <summary>
/// The platform's analytics for tests: every report as text ("event:x", "step:3", "level:2") and every
/// custom event with its "type" parameter. Register it as <see cref="IAnalytics"/>; the backend
/// services' reports reach it through <c>BackendAnalytics</c>.
/// </summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly ConcurrentQueue<string> _reports = new();
    private readonly ConcurrentQueue<(string Name, string? Type)> _events = new();

    public IReadOnlyList<string> Reports => _reports.ToArray();

    public IReadOnlyList<(string Name, string? Type)> Events => _events.ToArray();

    public void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        _events.Enqueue((name, parameters != null && parameters.TryGetValue("type", out var t) ? t.ToString() : null));
        _reports.Enqueue("event:" + name);
    }

    public void TutorialStep(int step) => _reports.Enqueue("step:" + step);

    public void LevelUp(int level) => _reports.Enqueue("level:" + level);
}
