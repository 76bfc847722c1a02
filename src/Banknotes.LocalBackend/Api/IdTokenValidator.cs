/*
 * Checks a three-part HS256 token against a shared key and reads the user from it. TryValidate is
 * the entry point and works in a fixed order: configuration, shape, algorithm, signature, and only
 * then the payload's audience, expiry and subject, so no claim is parsed before the signature
 * matches. The private helpers decode a part or read a claim for it. A refusal returns false with
 * a reason in problem, and a success leaves problem empty.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Banknotes.LocalBackend.Api;

/// <summary>Checks an HS256-signed ID token: signature, audience and expiry. Yields the subject.</summary>
internal sealed class IdTokenValidator(string signingKey, string audience, TimeProvider time)
{
    public sealed record Identity(string Subject, string? GivenName, string? Name);

    public bool TryValidate(string? token, out Identity identity, out string problem)
    {
        // On a refusal identity stays null although its type is not nullable, so callers must test
        // the result before using it.
        identity = null!;
        problem = "";
        if (string.IsNullOrEmpty(signingKey) || string.IsNullOrEmpty(audience))
        {
            problem = "sign-in is not configured on this server";
            return false;
        }
        if (string.IsNullOrEmpty(token) || token.Length > 8192)
        {
            problem = "the ID token is missing";
            return false;
        }
        var parts = token.Split('.');
        if (parts.Length != 3)
        {
            problem = "the ID token is malformed";
            return false;
        }
        try
        {
            using var header = JsonDocument.Parse(Base64Url(parts[0]));
            if (!header.RootElement.TryGetProperty("alg", out var alg) || alg.GetString() != "HS256")
            {
                problem = "the ID token is not signed with HS256";
                return false;
            }

            // The signature covers the first two parts in their encoded form, joined by the dot.
            // Hashing decoded or rebuilt JSON would give a different value.
            var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(signingKey), Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
            // A signature of the wrong length compares as false here rather than throwing.
            if (!CryptographicOperations.FixedTimeEquals(expected, Base64Url(parts[2])))
            {
                problem = "the ID token's signature is wrong";
                return false;
            }

            using var payload = JsonDocument.Parse(Base64Url(parts[1]));
            var claims = payload.RootElement;
            if (!HasAudience(claims))
            {
                problem = "the ID token is for another audience";
                return false;
            }
            // There is no leeway: with exp 1000 the token passes at second 999 and is refused at
            // 1000. A missing or fractional exp is refused with the same message.
            if (!claims.TryGetProperty("exp", out var exp) || exp.ValueKind != JsonValueKind.Number ||
                !exp.TryGetInt64(out var expires) || time.GetUtcNow().ToUnixTimeSeconds() >= expires)
            {
                problem = "the ID token has expired";
                return false;
            }
            if (!claims.TryGetProperty("sub", out var sub) || sub.ValueKind != JsonValueKind.String ||
                string.IsNullOrEmpty(sub.GetString()) || sub.GetString()!.Length > 255)
            {
                problem = "the ID token names no user";
                return false;
            }
            identity = new Identity(sub.GetString()!, Text(claims, "given_name"), Text(claims, "name"));
            return true;
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            // Bad Base64, bad JSON, a root that is not an object and an alg that is not a string
            // all end here.
            problem = "the ID token is malformed";
            return false;
        }
    }

    private bool HasAudience(JsonElement claims)
    {
        if (!claims.TryGetProperty("aud", out var aud)) return false;
        if (aud.ValueKind == JsonValueKind.String) return aud.GetString() == audience;
        return aud.ValueKind == JsonValueKind.Array &&
               aud.EnumerateArray().Any(a => a.ValueKind == JsonValueKind.String && a.GetString() == audience);
    }

    private static string? Text(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static byte[] Base64Url(string text)
    {
        var s = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding that Base64url omits: 6 characters gain two signs, 8 gain none. A
        // length of 5 gains three, which the decoder rejects with a FormatException.
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        return Convert.FromBase64String(s);
    }
}
