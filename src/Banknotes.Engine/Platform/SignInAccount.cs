namespace Banknotes.Engine.Platform;

/// <summary>The account a sign-in gives.</summary>
public sealed record SignInAccount(string UserId, string DisplayName, string GivenName, string FamilyName, string IdToken);
