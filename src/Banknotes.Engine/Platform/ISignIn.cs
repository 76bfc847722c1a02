namespace Banknotes.Engine.Platform;

/// <summary>The phone's account sign-in (configured with the web client id, asking for an ID token).</summary>
public interface ISignIn
{
    bool IsConfigured { get; }
    void Configure(string webClientId, bool requestIdToken);
    /// <summary>Signs in; fails with <see cref="SignInException"/>.</summary>
    Task<SignInAccount> SignInAsync(CancellationToken cancellationToken = default);
    void SignOut();
}
