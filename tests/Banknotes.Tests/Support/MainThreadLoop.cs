/*
 * Runs queued callbacks one at a time on a single background thread. LoopContext turns Post into
 * an entry in the queue, and Run installs that context on the thread, so an await inside posted
 * work comes back through the same queue. The RunAsync and Run overloads wrap this in tasks that
 * carry the result or the exception to the caller.
 */
using System.Collections.Concurrent;

namespace Banknotes.Tests.Support;

/// <summary>
/// A dedicated "main thread" with its own SynchronizationContext that runs posted work in order, as the
/// engine's frame loop pumps its queue. Code run through <see cref="RunAsync{T}"/> continues there.
/// </summary>
public sealed class MainThreadLoop : IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Thread _thread;

    public MainThreadLoop()
    {
        Context = new LoopContext(this);
        _thread = new Thread(Run) { IsBackground = true, Name = "test main thread" };
        _thread.Start();
    }

    public SynchronizationContext Context { get; }

    public bool IsCurrent => Thread.CurrentThread == _thread;

    public Task<T> RunAsync<T>(Func<Task<T>> work)
    {
        // Keeps the awaiting caller's continuation from running inline on the loop thread when the
        // result is set.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Context.Post(async _ =>
        {
            // The callback is async void, so an exception must be caught here to reach the
            // caller's task instead of the loop.
            try
            {
                done.SetResult(await work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, null);
        return done.Task;
    }

    public Task RunAsync(Func<Task> work) => RunAsync(async () =>
    {
        await work();
        return true;
    });

    public Task<T> Run<T>(Func<T> work) => RunAsync(() => Task.FromResult(work()));

    /// <summary>Waits until everything posted so far has run.</summary>
    public Task Drain() => Run(() => true);

    private void Run()
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        foreach (var (callback, state) in _queue.GetConsumingEnumerable())
        {
            callback(state);
        }
    }

    /// <summary>
    /// Entries already queued still run, then the thread's loop ends; this call does not wait for
    /// that, and later posts are dropped.
    /// </summary>
    public void Dispose() => _queue.CompleteAdding();

    private sealed class LoopContext(MainThreadLoop loop) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state)
        {
            if (!loop._queue.IsAddingCompleted)
            {
                loop._queue.Add((d, state));
            }
        }

        public override void Send(SendOrPostCallback d, object? state)
        {
            // Queueing from the loop's own thread and then blocking would wait for itself forever,
            // so the callback runs at once.
            if (loop.IsCurrent)
            {
                d(state);
            }
            else
            {
                loop.Run(() =>
                {
                    d(state);
                    return true;
                }).GetAwaiter().GetResult();
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
