using Banknotes.Engine.Platform;

namespace Banknotes.Desktop.Services;

/// <summary>Answers as a device without a store referrer does.</summary>
public sealed class DesktopInstallReferrer : IInstallReferrer
{
    public void GetReferrerDetails(Action<string?> callback) =>
        // The answer comes later, as on the phone, never inside the request.
        ThreadPool.QueueUserWorkItem(_ => callback(null));
}
