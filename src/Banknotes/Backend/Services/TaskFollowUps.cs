using Microsoft.Extensions.Logging;

namespace Banknotes.Backend.Services;

/// <summary>Work that nobody waits for: its failure is logged (when a logger is given) and goes no further.</summary>
internal static class TaskFollowUps
{
    public static async void Forget(this Task task, ILogger? logger = null, string? what = null)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            logger?.LogWarning("<color=#5cc3ff>App</color>: {What} failed: {Message}", what ?? "background work", e.Message);
        }
    }
}
