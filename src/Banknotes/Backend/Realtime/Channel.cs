namespace Banknotes.Backend.Realtime;

/// <summary>
/// A subscribed channel. Handlers bound to an event run on the client's network thread; binding the
/// same handler to the same event again keeps one binding, so re-binding after a reconnect is harmless.
/// </summary>
public sealed class Channel
{
    private readonly object _gate = new();
    private readonly Dictionary<string, Action<PusherEvent>[]> _bindings = new(StringComparer.Ordinal);

    internal Channel(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>True from the server's confirmation until the connection ends.</summary>
    public bool IsSubscribed { get; internal set; }

    public bool IsPrivate => Name.StartsWith("private-", StringComparison.Ordinal);

    /// <summary>Raised (on a network thread) each time the server confirms the subscription.</summary>
    public event Action<Channel>? Subscribed;

    public void Bind(string eventName, Action<PusherEvent> handler)
    {
        lock (_gate)
        {
            var current = _bindings.TryGetValue(eventName, out var list) ? list : [];
            if (Array.IndexOf(current, handler) < 0)
            {
                _bindings[eventName] = [.. current, handler];
            }
        }
    }

    public void Unbind(string eventName, Action<PusherEvent> handler)
    {
        lock (_gate)
        {
            if (_bindings.TryGetValue(eventName, out var list))
            {
                _bindings[eventName] = list.Where(h => !h.Equals(handler)).ToArray();
            }
        }
    }

    public void UnbindAll()
    {
        lock (_gate)
        {
            _bindings.Clear();
        }
    }

    /// <summary>How many handlers are bound to <paramref name="eventName"/>.</summary>
    public int BindingCount(string eventName)
    {
        lock (_gate)
        {
            return _bindings.TryGetValue(eventName, out var list) ? list.Length : 0;
        }
    }

    internal Action<PusherEvent>[] HandlersOf(string eventName)
    {
        lock (_gate)
        {
            return _bindings.TryGetValue(eventName, out var list) ? list : [];
        }
    }

    internal void RaiseSubscribed() => Subscribed?.Invoke(this);
}
