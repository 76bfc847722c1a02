namespace Banknotes.Engine.Platform;

/// <summary>The game's analytics reports: custom events with optional parameters, tutorial steps, level-ups.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
    void TutorialStep(int step);
    void LevelUp(int level);
}
