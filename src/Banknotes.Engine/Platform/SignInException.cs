namespace Banknotes.Engine.Platform;

/// <summary>A sign-in that failed: a provider status code and a message.</summary>
public sealed class SignInException(SignInStatusCode statusCode, string message) : Exception(message)
{
    public SignInStatusCode StatusCode { get; } = statusCode;
}

/// <summary>The sign-in provider's status codes, logged by name.</summary>
public enum SignInStatusCode
{
    SUCCESS = 0,
    SIGN_IN_REQUIRED = 4,
    INVALID_ACCOUNT = 5,
    RESOLUTION_REQUIRED = 6,
    NETWORK_ERROR = 7,
    INTERNAL_ERROR = 8,
    DEVELOPER_ERROR = 10,
    ERROR = 13,
    INTERRUPTED = 14,
    TIMEOUT = 15,
    CANCELED = 16,
    API_NOT_CONNECTED = 17,
    SIGN_IN_FAILED = 12500,
    SIGN_IN_CANCELLED = 12501,
    SIGN_IN_CURRENTLY_IN_PROGRESS = 12502,
}
