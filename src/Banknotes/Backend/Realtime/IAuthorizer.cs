namespace Banknotes.Backend.Realtime;

/// <summary>Signs a "private-" channel for a connection: the answer is the channel's authorisation JSON.</summary>
public interface IAuthorizer
{
    Task<string> AuthorizeAsync(string channelName, string socketId);
}
