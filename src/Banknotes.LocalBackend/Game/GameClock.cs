namespace Banknotes.LocalBackend.Game;

/// <summary>Moves the game on with time: tournaments end and start even while nobody asks, and a failed commit is recovered from.</summary>
internal sealed class GameClock(GameState game, ILogger<GameClock> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await game.Tick();
            }
            catch (StoreUnavailableException e)
            {
                // The store has told the failure itself; the step is taken again once it can be written.
                log.LogWarning("Game clock step refused: {Reason}", e.Message);
            }
            catch (Exception e)
            {
                log.LogError(e, "Game clock step failed");
            }
        }
    }
}
