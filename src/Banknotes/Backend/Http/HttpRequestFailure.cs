namespace Banknotes.Backend.Http;

/// <summary>A request that got no answer, or an answer with a status of 400 or more.</summary>
public sealed class HttpRequestFailure : Exception
{
    public HttpRequestFailure(string message, HttpResponse? response, Exception? inner = null)
        : base(message, inner)
    {
        Response = response;
    }

    /// <summary>The answer when there was one; none for a transport failure.</summary>
    public HttpResponse? Response { get; }

    public int? StatusCode => Response?.StatusCode;
}
