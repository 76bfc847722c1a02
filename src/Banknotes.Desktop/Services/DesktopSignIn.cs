using Banknotes.Engine.Platform;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop.Services;

/// <summary>How the desktop sign-in answers: as a player who signs in, cancels, or whose sign-in fails.</summary>
public enum SignInOutcome
{
    Success,
    Cancel,
    Fail,
}

/// <summary>
/// Signs in the local account: a random id kept per install, names from the system user, and an
/// ID token signed with the shared key for the configured audience.
/// </summary>
public sealed class DesktopSignIn : ISignIn
{
    /// <summary>The status code of a failed sign-in.</summary>
    public const SignInStatusCode InternalError = SignInStatusCode.INTERNAL_ERROR;

    private readonly InstallIdentity _identity;
    private readonly Func<SystemUserNames> _names;
    private readonly string _signingKey;
    private readonly TimeSpan _tokenLifetime;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;

    public DesktopSignIn(InstallIdentity identity, DesktopSignInOptions options, ILogger<DesktopSignIn> logger, TimeProvider? time = null, Func<SystemUserNames>? names = null)
    {
        _identity = identity;
        _signingKey = options.SigningKey;
        _tokenLifetime = options.TokenLifetime;
        Outcome = options.Outcome;
        _logger = logger;
        _time = time ?? TimeProvider.System;
        _names = names ?? SystemUserNames.Current;
    }

    /// <summary>How the next sign-ins answer.</summary>
    public SignInOutcome Outcome { get; set; }

    public SignInConfiguration? Configuration { get; set; }

    public Task<SignInAccount> SignInAsync(CancellationToken cancellationToken = default)
    {
        switch (Outcome)
        {
            case SignInOutcome.Cancel:
                return Task.FromCanceled<SignInAccount>(new CancellationToken(canceled: true));
            case SignInOutcome.Fail:
                return Task.FromException<SignInAccount>(new SignInException(InternalError, "The sign-in could not be completed."));
        }

        if (Configuration is not { } configuration)
            return Task.FromException<SignInAccount>(new SignInException(InternalError, "The sign-in is not configured."));
        if (_signingKey.Length == 0)
            return Task.FromException<SignInAccount>(new SignInException(InternalError, "No signing key is set (SignIn:SigningKey)."));

        var names = _names();
        var id = _identity.AccountId;
        // An ID token only when the configuration asks for one.
        var token = configuration.RequestIdToken
            ? new IdTokenSigner(_signingKey, configuration.WebClientId, _tokenLifetime, _time).Sign(id, names.DisplayName, names.GivenName, names.FamilyName)
            : "";
        _logger.LogDebug("signed in the local account");
        return Task.FromResult(new SignInAccount(id, names.DisplayName, names.GivenName ?? "", names.FamilyName ?? "", token));
    }

    public void SignOut() { }
}

/// <summary>Settings of the desktop sign-in ("SignIn" section).</summary>
public sealed class DesktopSignInOptions
{
    public string SigningKey { get; set; } = "";
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);
    public SignInOutcome Outcome { get; set; } = SignInOutcome.Success;
}
