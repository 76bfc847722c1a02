namespace Banknotes.Engine.Platform;

/// <summary>The store's install referrer: its details, or the error the store answered.</summary>
public interface IInstallReferrer
{
    /// <summary>Asks for the details; the callback comes later, on any thread.</summary>
    void GetReferrerDetails(Action<InstallReferrerDetails> callback);
}

/// <summary>The store's answer codes.</summary>
public enum InstallReferrerResponseCode
{
    SERVICE_DISCONNECTED = -1,
    OK = 0,
    SERVICE_UNAVAILABLE = 1,
    FEATURE_NOT_SUPPORTED = 2,
    DEVELOPER_ERROR = 3,
    PERMISSION_ERROR = 4,
}

/// <summary>Why the details could not be had: the store's response code, and the exception when there was one.</summary>
public sealed record InstallReferrerError(InstallReferrerResponseCode ResponseCode, Exception? Exception = null);

/// <summary>
/// The install referrer details: an error, or the referrer with its timestamps (whole seconds), the
/// installed version and whether the app ran as an instant app. Absent values stay null.
/// </summary>
public sealed record InstallReferrerDetails
{
    public InstallReferrerError? Error { get; init; }
    public string? InstallReferrer { get; init; }
    public long? ReferrerClickTimestampSeconds { get; init; }
    public long? InstallBeginTimestampSeconds { get; init; }
    public long? ReferrerClickTimestampServerSeconds { get; init; }
    public long? InstallBeginTimestampServerSeconds { get; init; }
    public string? InstallVersion { get; init; }
    public bool? GooglePlayInstant { get; init; }
}
