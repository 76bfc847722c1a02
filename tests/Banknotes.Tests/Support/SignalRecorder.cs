using System.Collections.Concurrent;
using Banknotes.Backend.Signals;

namespace Banknotes.Tests.Support;

/// <summary>Records every signal of one type fired on a bus, from whatever thread.</summary>
public sealed class SignalRecorder<T> : IDisposable
{
    private readonly ConcurrentQueue<T> _seen = new();
    private readonly IDisposable _subscription;

    public SignalRecorder(SignalBus bus)
    {
        _subscription = bus.Subscribe<T>(_seen.Enqueue);
    }

    public IReadOnlyList<T> Seen => _seen.ToArray();

    public void Dispose() => _subscription.Dispose();
}
