using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Banknotes.Desktop.Services;

/// <summary>
/// Signs the local account's ID token: a compact JWT with HS256, whose audience is the web client
/// id, so the backend can check who signed it, for whom, and until when.
/// </summary>
public sealed class IdTokenSigner
{
    public const string Issuer = "banknotes-desktop";

    private readonly byte[] _key;
    private readonly string _audience;
    private readonly TimeSpan _lifetime;
    private readonly TimeProvider _time;

    public IdTokenSigner(string signingKey, string audience, TimeSpan lifetime, TimeProvider? time = null)
    {
        if (string.IsNullOrEmpty(signingKey))
            throw new ArgumentException("A signing key is needed.", nameof(signingKey));
        _key = Encoding.UTF8.GetBytes(signingKey);
        _audience = audience;
        _lifetime = lifetime;
        _time = time ?? TimeProvider.System;
    }

    public string Sign(string userId, string? name, string? givenName, string? familyName)
    {
        var now = _time.GetUtcNow().ToUnixTimeSeconds();
        var header = Base64Url(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object> { ["alg"] = "HS256", ["typ"] = "JWT" }));
        var claims = new Dictionary<string, object>
        {
            ["iss"] = Issuer,
            ["sub"] = userId,
            ["aud"] = _audience,
            ["iat"] = now,
            ["exp"] = now + (long)_lifetime.TotalSeconds,
        };
        if (!string.IsNullOrEmpty(name)) claims["name"] = name;
        if (!string.IsNullOrEmpty(givenName)) claims["given_name"] = givenName;
        if (!string.IsNullOrEmpty(familyName)) claims["family_name"] = familyName;
        var payload = Base64Url(JsonSerializer.SerializeToUtf8Bytes(claims));
        var signingInput = header + "." + payload;
        var signature = Base64Url(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(signingInput)));
        return signingInput + "." + signature;
    }

    /// <summary>A fresh random key for a run that hosts its own backend and was given none.</summary>
    public static string NewRandomKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
