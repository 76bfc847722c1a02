namespace Banknotes.Engine.Platform;

/// <summary>Push messaging: the device token (given once it is known) and the automatic registration switch.</summary>
public interface IPushMessaging
{
    bool TokenRegistrationOnInitEnabled { get; set; }
    /// <summary>Raised with the messaging token when it is received (on any thread).</summary>
    event Action<string>? TokenReceived;
    Task<string> GetTokenAsync(CancellationToken cancellationToken = default);
}
