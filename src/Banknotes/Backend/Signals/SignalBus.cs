using System.Collections.Concurrent;
using R3;

namespace Banknotes.Backend.Signals;

/// <summary>
/// The container's signal bus. <see cref="Fire{T}"/> delivers at once, during the call and on the
/// calling thread, to every subscriber in the order of subscription; any thread may fire. Receivers
/// that touch models or the interface move to the main thread themselves (see <see cref="MainThread"/>).
/// </summary>
public sealed class SignalBus
{
    private readonly ConcurrentDictionary<Type, Channel> _channels = new();

    /// <summary>Declares a signal; subscribing to or firing an undeclared signal is a mistake and throws.</summary>
    public void DeclareSignal<T>() => _channels.TryAdd(typeof(T), new Channel());

    public bool IsDeclared<T>() => _channels.ContainsKey(typeof(T));

    public void Fire<T>(T signal)
    {
        foreach (var handler in ChannelOf<T>().Snapshot())
        {
            ((Action<T>)handler)(signal);
        }
    }

    /// <summary>Subscribes a handler; disposing the result unsubscribes it.</summary>
    public IDisposable Subscribe<T>(Action<T> handler)
    {
        var channel = ChannelOf<T>();
        channel.Add(handler);
        return Disposable.Create(() => channel.Remove(handler));
    }

    /// <summary>The signal as a stream (observe it on the main thread where the receiver needs to).</summary>
    public Observable<T> GetStream<T>()
    {
        ChannelOf<T>();
        return Observable.Create<T>(observer => Subscribe<T>(observer.OnNext));
    }

    private Channel ChannelOf<T>() =>
        _channels.TryGetValue(typeof(T), out var channel)
            ? channel
            : throw new InvalidOperationException($"The signal {typeof(T).Name} is not declared.");

    private sealed class Channel
    {
        private readonly object _gate = new();
        private Delegate[] _handlers = [];

        public Delegate[] Snapshot() => Volatile.Read(ref _handlers);

        public void Add(Delegate handler)
        {
            lock (_gate)
            {
                _handlers = [.. _handlers, handler];
            }
        }

        public void Remove(Delegate handler)
        {
            lock (_gate)
            {
                var i = Array.IndexOf(_handlers, handler);
                if (i >= 0)
                {
                    _handlers = [.. _handlers[..i], .. _handlers[(i + 1)..]];
                }
            }
        }
    }
}
