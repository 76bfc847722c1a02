using R3;

namespace Banknotes.Engine.Threading;

public static class MainThreadObservableExtensions
{
    /// <summary>Delivers values on the frame loop's main thread (queued until the next pump).</summary>
    public static Observable<T> ObserveOnMainThread<T>(this Observable<T> source, World? world = null)
    {
        var ctx = world?.MainThread ?? MainThreadContext.Default
            ?? throw new InvalidOperationException("No frame loop is running");
        return source.ObserveOn(ctx);
    }
}
