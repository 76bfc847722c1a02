namespace Banknotes.Engine.Platform;

/// <summary>The phone's account sign-in, used once it has a configuration.</summary>
public interface ISignIn
{
    /// <summary>The configuration in use; none until the game gives one.</summary>
    SignInConfiguration? Configuration { get; set; }

    /// <summary>Signs in; fails with <see cref="SignInException"/>.</summary>
    Task<SignInAccount> SignInAsync(CancellationToken cancellationToken = default);

    void SignOut();
}

/// <summary>How the sign-in is asked for: the web client id, whether an ID token comes back, and the games sign-in switch.</summary>
public sealed class SignInConfiguration
{
    public string WebClientId { get; set; } = "";
    public bool RequestIdToken { get; set; }
    public bool UseGameSignIn { get; set; }
}
