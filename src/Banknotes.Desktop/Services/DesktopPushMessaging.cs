using Banknotes.Engine.Platform;

namespace Banknotes.Desktop.Services;

/// <summary>
/// Push messaging without a push service: its dependencies are always available and the permission
/// granted; one random token per install, handed to the listener when it subscribes while automatic
/// registration is on. No message ever arrives.
/// </summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    private readonly InstallIdentity _identity;
    private Action<string>? _tokenReceived;

    public DesktopPushMessaging(InstallIdentity identity) => _identity = identity;

    public bool TokenRegistrationOnInitEnabled { get; set; } = true;

    public event Action<string>? TokenReceived
    {
        add
        {
            _tokenReceived += value;
            if (value is not null && TokenRegistrationOnInitEnabled)
            {
                var token = _identity.PushToken;
                ThreadPool.QueueUserWorkItem(_ => value(token));
            }
        }
        remove => _tokenReceived -= value;
    }

    public event Action<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync(CancellationToken cancellationToken = default) =>
        Task.FromResult(DependencyStatus.Available);

    public Task RequestPermissionAsync(CancellationToken cancellationToken = default) => Task.CompletedTask;

    public Task<string> GetTokenAsync(CancellationToken cancellationToken = default) => Task.FromResult(_identity.PushToken);
}
