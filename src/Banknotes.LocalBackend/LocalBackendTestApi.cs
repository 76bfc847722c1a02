using System.Collections.Concurrent;
using System.Reflection;
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend;

/// <summary>Arranges the state of players and of the tournament, for tests only. Unknown user ids throw.</summary>
public sealed class LocalBackendTestApi
{
    private readonly World _world;

    internal LocalBackendTestApi(World world) => _world = world;

    public void SetBalance(int userId, decimal balance) => Arrange(userId, u => u.Balance = balance);

    /// <summary>Sets the swipes counted toward the current scene.</summary>
    public void SetSceneProgress(int userId, int progress) => Arrange(userId, u => u.SceneProgress = progress);

    public void SetBonusActionsCount(int userId, int count) => Arrange(userId, u => u.BonusActionsCount = count);

    /// <summary>Skips the tutorial: the player starts the story at its first scene.</summary>
    public void PassTutorial(int userId) => Arrange(userId, u =>
    {
        u.TutorialIndex = GameRules.Tutorial.Count;
        u.StoryIndex = 0;
        u.SceneProgress = 0;
        u.CurrentSceneStartedAt = _world.Now;
        u.CurrentSceneAvailableAt = null;
    });

    /// <summary>Ends the running tournament now; the next one starts at once.</summary>
    public void EndTournament() => _world.EndTournamentNow();

    /// <summary>Stops honouring every session token of the player: the next request with one answers 401.</summary>
    public void RevokeSessions(int userId)
    {
        if (!_world.TryGetUser(userId, out var user)) throw new ArgumentException($"No user {userId}.", nameof(userId));

        // The in-memory world keeps its tokens to itself; this test hook reaches them without widening it.
        var sessions = (ConcurrentDictionary<string, UserState>)typeof(World)
            .GetField("_sessions", BindingFlags.NonPublic | BindingFlags.Instance)!
            .GetValue(_world)!;
        foreach (var (token, owner) in sessions)
        {
            if (ReferenceEquals(owner, user)) sessions.TryRemove(token, out _);
        }
    }

    /// <summary>Runs the server's clock step at once (tournament ends) instead of waiting for its timer.</summary>
    public void Tick() => _world.Tick();

    private void Arrange(int userId, Action<UserState> change)
    {
        if (!_world.TryGetUser(userId, out var user)) throw new ArgumentException($"No user {userId}.", nameof(userId));
        _world.Arrange(user, change);
    }
}
