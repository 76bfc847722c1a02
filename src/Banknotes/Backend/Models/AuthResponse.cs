using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The login answer: the user and the session values.</summary>
public sealed class AuthResponse : IJsonModel<AuthResponse>
{
    public UserModel? Data { get; set; }

    public AuthMeta? Meta { get; set; }

    public AuthResponse FromJson(string text)
    {
        var doc = JsonApiReader.ReadDocument<UserModel, AuthMeta>(text);
        Data = doc.Data;
        Meta = doc.Meta;
        return this;
    }
}
