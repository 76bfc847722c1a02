namespace Banknotes.Engine.Platform;

/// <summary>The account a sign-in gives.</summary>
public sealed record SignInAccount(string UserId, string DisplayName, string GivenName, string FamilyName, string IdToken);

/// <summary>A sign-in that failed: a provider status code and a message.</summary>
public sealed class SignInException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}

/// <summary>The phone's account sign-in (configured with the web client id, asking for an ID token).</summary>
public interface ISignIn
{
    bool IsConfigured { get; }
    void Configure(string webClientId, bool requestIdToken);
    /// <summary>Signs in; fails with <see cref="SignInException"/>.</summary>
    Task<SignInAccount> SignInAsync(CancellationToken cancellationToken = default);
    void SignOut();
}
