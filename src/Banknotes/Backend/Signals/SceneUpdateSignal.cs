namespace Banknotes.Backend.Signals;

/// <summary>Raised by the event "scene_update".</summary>
public sealed class SceneUpdateSignal
{
    public string? sceneId;
    public bool sceneCompleted;
    public int sceneProgress;
}
