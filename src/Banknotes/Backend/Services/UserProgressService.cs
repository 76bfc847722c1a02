using Banknotes.Backend.Models;
using Banknotes.Backend.Signals;

namespace Banknotes.Backend.Services;

/// <summary>
/// The player's progress through the story: one kept <see cref="UserProgressModel"/> whose reactive scene
/// progress the screens watch; later answers and "scene_update" events merge into it.
/// </summary>
public sealed class UserProgressService : IInitializable, IDisposable
{
    private readonly ApiClient _apiClient;
    private readonly SignalBus _signalBus;
    private readonly MainThread _mainThread;
    private Task<UserProgressModel>? _progressPromise;
    private IDisposable? _subscription;

    public UserProgressService(ApiClient apiClient, SignalBus signalBus, MainThread mainThread)
    {
        _apiClient = apiClient;
        _signalBus = signalBus;
        _mainThread = mainThread;
    }

    /// <summary>The stored copy: none until the first answer, then always the same object.</summary>
    public UserProgressModel? _data { get; set; }

    /// <summary>Sends GET "/user/self/progress/" and resolves with the stored copy after the merge.</summary>
    public Task<UserProgressModel> Get()
    {
        _progressPromise = GetAndMerge();
        return _progressPromise;
    }

    /// <summary>The promise of the last <see cref="Get"/>, whatever its state, or a new <see cref="Get"/>.</summary>
    public Task<UserProgressModel> GetWithCache() => _progressPromise ?? Get();

    /// <summary>Sets the stored scene progress to 0 (subscribers hear it if it changed).</summary>
    public void ResetProgress()
    {
        if (_data != null)
        {
            _data.SceneProgress = 0;
        }
    }

    public void Initialize()
    {
        _subscription = _signalBus.Subscribe<SceneUpdateSignal>(signal => _mainThread.Post(() => OnSceneUpdate(signal)));
    }

    private async Task<UserProgressModel> GetAndMerge()
    {
        var answer = await _apiClient.Get<UserProgressModel>(new RequestParams { Uri = "/user/self/progress/" });
        if (_data == null)
        {
            _data = answer;
            return answer;
        }

        _data.SceneNumber = answer.SceneNumber;
        _data.TutorialPassed = answer.TutorialPassed;
        _data.SceneProgress = answer.SceneProgress;
        return _data;
    }

    /// <summary>Applies a "scene_update" (on the main thread): a higher value or 0 is taken; others are ignored.</summary>
    internal void OnSceneUpdate(SceneUpdateSignal signal)
    {
        if (_data == null)
        {
            return;
        }

        // A late update for a scene already left would raise the new scene to the old count;
        // only updates for the current scene count, except 0, which always resets.
        if (signal.sceneProgress != 0 && signal.sceneId != null && _currentSceneId() is { } current && current != signal.sceneId)
        {
            return;
        }

        if (signal.sceneProgress > _data.SceneProgress || signal.sceneProgress == 0)
        {
            _data.SceneProgress = signal.sceneProgress;
            _data.Id = signal.sceneId;
        }
    }

    /// <summary>The id of the scene being played, given by the scenes service once it exists.</summary>
    internal Func<string?> _currentSceneId { get; set; } = static () => null;

    public void Dispose() => _subscription?.Dispose();
}
