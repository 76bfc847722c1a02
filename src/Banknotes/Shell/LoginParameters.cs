/*
 * Builds the two login forms, whose fields are added in the order written, so moving a line
 * changes the order sent.
 */
using Banknotes.Backend;

namespace Banknotes.Shell;

/// <summary>The login forms the start scene sends, for the two ways of signing in, in sending order.</summary>
public static class LoginParameters
{
    public static OrderedFormFields ForGoogle(string userId, string? givenName, string? familyName, string idToken, string installReferrer) => new()
    {
        ["id"] = userId,
        ["social_net_id"] = "gp",
        ["first_name"] = OrDash(givenName),
        ["last_name"] = OrDash(familyName),
        ["access_token"] = idToken,
        ["install_referrer"] = installReferrer,
    };

    /// <summary>
    /// Carries no access_token. A typed id of "42" gives id "42" and "user42" for both names.
    /// </summary>
    public static OrderedFormFields ForDeveloper(string typedId, string installReferrer) => new()
    {
        ["id"] = typedId,
        ["social_net_id"] = "dummy",
        ["first_name"] = "user" + typedId,
        ["last_name"] = "user" + typedId,
        ["install_referrer"] = installReferrer,
    };

    /// <summary>
    /// Null and empty names both become "-", so the name fields are never blank.
    /// </summary>
    private static string OrDash(string? name) => string.IsNullOrEmpty(name) ? "-" : name;
}
