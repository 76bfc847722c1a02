using System.Collections.Concurrent;
using Banknotes.Backend.Services;

namespace Banknotes.Tests.Support;

/// <summary>Keeps the analytics reports of the backend services as text: "event:x", "step:3", "level:2".</summary>
public sealed class RecordingAnalytics : BackendAnalytics
{
    private readonly ConcurrentQueue<string> _reports = new();

    public IReadOnlyList<string> Reports => _reports.ToArray();

    public override void CustomEvent(string name) => _reports.Enqueue("event:" + name);

    public override void TutorialStep(int step) => _reports.Enqueue("step:" + step);

    public override void LevelUp(int level) => _reports.Enqueue("level:" + level);
}
