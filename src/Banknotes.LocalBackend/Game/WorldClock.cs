namespace Banknotes.LocalBackend.Game;

/// <summary>Moves the world on with time: tournaments end and start even while nobody asks.</summary>
internal sealed class WorldClock(World world, ILogger<WorldClock> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await world.Tick();
            }
            catch (Exception e)
            {
                log.LogError(e, "World tick failed");
            }
        }
    }
}
