namespace Banknotes.Backend;

/// <summary>
/// The engine's main thread, as the backend services see it: signals fire on socket threads and
/// their receivers apply their effects here.
/// </summary>
public sealed class MainThread
{
    public MainThread(SynchronizationContext? context)
    {
        Context = context;
    }

    /// <summary>The context pumped by the frame loop; none runs work inline (a host without a loop).</summary>
    public SynchronizationContext? Context { get; }

    /// <summary>True when the caller is already on the main thread (or there is no loop to hop to).</summary>
    public bool IsCurrent => Context == null || SynchronizationContext.Current == Context;

    /// <summary>Runs <paramref name="action"/> on the main thread: later, from the loop, or at once without a loop.</summary>
    public void Post(Action action)
    {
        if (Context == null)
        {
            action();
        }
        else
        {
            Context.Post(static s => ((Action)s!)(), action);
        }
    }
}
