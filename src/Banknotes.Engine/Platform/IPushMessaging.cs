namespace Banknotes.Engine.Platform;

/// <summary>
/// Push messaging: its dependency check, the notification permission, the device token (given once it
/// is known), incoming messages and the automatic registration switch.
/// </summary>
public interface IPushMessaging
{
    bool TokenRegistrationOnInitEnabled { get; set; }

    /// <summary>Raised with the messaging token when it is received (on any thread).</summary>
    event Action<string>? TokenReceived;

    /// <summary>Raised when a message arrives (on any thread).</summary>
    event Action<PushMessage>? MessageReceived;

    /// <summary>Checks, and where it can fixes, what messaging needs on the device.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync(CancellationToken cancellationToken = default);

    /// <summary>Asks the player for the notification permission; faults with <see cref="PushMessagingException"/> when refused.</summary>
    Task RequestPermissionAsync(CancellationToken cancellationToken = default);

    Task<string> GetTokenAsync(CancellationToken cancellationToken = default);
}

/// <summary>The outcome of the messaging dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The error codes of the messaging service.</summary>
public enum MessagingError
{
    None,
    Unknown,
    InvalidArgument,
    NoAccess,
    Timeout,
    NetworkUnavailable,
}

/// <summary>A failure the messaging service reports, with its error code.</summary>
public sealed class PushMessagingException : Exception
{
    public PushMessagingException(MessagingError errorCode, string message)
        : base(message)
    {
        ErrorCode = errorCode;
    }

    public MessagingError ErrorCode { get; }
}

/// <summary>An incoming message: who sent it and its data.</summary>
public sealed record PushMessage(string? From, IReadOnlyDictionary<string, string> Data);
