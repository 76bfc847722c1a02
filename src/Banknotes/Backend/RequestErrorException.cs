using Banknotes.Backend.Http;

namespace Banknotes.Backend;

/// <summary>A failed backend request; the message is "Request error: " followed by the failure's own message.</summary>
public sealed class RequestErrorException : Exception
{
    public const string Prefix = "Request error: ";

    public RequestErrorException(string failureMessage, int? statusCode, Exception? inner = null)
        : base(Prefix + failureMessage, inner)
    {
        StatusCode = statusCode;
    }

    /// <summary>The HTTP status when an answer arrived; none for a transport failure.</summary>
    public int? StatusCode { get; }

    public HttpResponse? Response => (InnerException as HttpRequestFailure)?.Response;
}
