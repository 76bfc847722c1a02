namespace Banknotes.LocalBackend.Realtime;

internal interface IRealtimePublisher
{
    /// <summary>Queues an event for every socket subscribed to the channel; never blocks.</summary>
    void Publish(string channel, string eventName, string data);
}
