using System.Collections.Concurrent;

namespace Banknotes.Engine.Threading;

/// <summary>
/// The loop's SynchronizationContext: work posted from any thread runs on the main thread when the
/// frame pumps the queue (once per frame, after tweens).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onError;
    private int _mainThreadId;

    internal MainThreadContext(Action<Exception> onError)
    {
        _onError = onError;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>What main-thread delivery uses when no world is named: the world stepping on this thread, else the last installed.</summary>
    public static MainThreadContext? Default => World.Current?.MainThread ?? World.LastInstalled?.MainThread;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what is queued, including work queued while pumping, up to a bound per frame.</summary>
    internal void Pump(int maxItems = 10_000)
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < maxItems && _queue.TryDequeue(out var item); i++)
            {
                try { item.Callback(item.State); }
                catch (Exception e) { _onError(e); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
