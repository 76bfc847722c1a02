using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend;

/// <summary>
/// Arranges the state of players and of the tournament, for tests only. Unknown user ids throw. Each
/// change is committed before the call returns.
/// </summary>
public sealed class LocalBackendTestApi
{
    private readonly GameState _game;

    internal LocalBackendTestApi(GameState game) => _game = game;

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
        u.CurrentSceneStartedAt = _game.Now;
        u.CurrentSceneAvailableAt = null;
    });

    /// <summary>The backend stops honouring the player's session tokens: the next request with one answers 401.</summary>
    public void RevokeSessions(int userId) => _game.RevokeSessions(User(userId)).GetAwaiter().GetResult();

    /// <summary>Ends the running tournament now; the next one starts at once.</summary>
    public void EndTournament() => _game.EndTournamentNow().GetAwaiter().GetResult();

    /// <summary>Runs the server's clock step at once (tournament ends) instead of waiting for its timer.</summary>
    public void Tick() => _game.Tick().GetAwaiter().GetResult();

    private void Arrange(int userId, Action<UserState> change) => _game.Arrange(User(userId), change).GetAwaiter().GetResult();

    private UserState User(int userId) =>
        _game.TryGetUser(userId, out var user) ? user : throw new ArgumentException($"No user {userId}.", nameof(userId));
}
