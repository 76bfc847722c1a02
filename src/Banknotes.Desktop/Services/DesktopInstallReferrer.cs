using Banknotes.Engine.Platform;

namespace Banknotes.Desktop.Services;

/// <summary>Answers as a device without a store referrer does: the feature is not supported.</summary>
public sealed class DesktopInstallReferrer : IInstallReferrer
{
    public void GetReferrerDetails(Action<InstallReferrerDetails> callback) =>
        // The answer comes later, as on the phone, never inside the request.
        ThreadPool.QueueUserWorkItem(_ => callback(new InstallReferrerDetails
        {
            Error = new InstallReferrerError(InstallReferrerResponseCode.FEATURE_NOT_SUPPORTED),
        }));
}
