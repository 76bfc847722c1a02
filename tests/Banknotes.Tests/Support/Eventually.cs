namespace Banknotes.Tests.Support;

/// <summary>Waits for a condition that another thread makes true (socket events, main-thread work).</summary>
public static class Eventually
{
    public static async Task True(Func<bool> condition, string what, double seconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException("Timed out waiting for: " + what);
            }

            await Task.Delay(10);
        }
    }
}
