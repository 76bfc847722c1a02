namespace Banknotes.Backend.Realtime;

/// <summary>One event on a channel; <see cref="Data"/> is the event's JSON text.</summary>
public sealed class PusherEvent
{
    public PusherEvent(string eventName, string? channelName, string data)
    {
        EventName = eventName;
        ChannelName = channelName;
        Data = data;
    }

    public string EventName { get; }

    public string? ChannelName { get; }

    public string Data { get; }
}
