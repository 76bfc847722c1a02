namespace Banknotes.Engine.Platform;

/// <summary>A sign-in that failed: a provider status code and a message.</summary>
public sealed class SignInException(int statusCode, string message) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
}
