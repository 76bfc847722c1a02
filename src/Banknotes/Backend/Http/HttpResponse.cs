using System.Text;

namespace Banknotes.Backend.Http;

/// <summary>The raw answer of one request: status, body as bytes and as UTF-8 text, headers.</summary>
public sealed class HttpResponse
{
    private string? _text;

    public HttpResponse(int statusCode, string reasonPhrase, byte[] bytes, IReadOnlyDictionary<string, string> headers)
    {
        StatusCode = statusCode;
        ReasonPhrase = reasonPhrase;
        Bytes = bytes;
        Headers = headers;
    }

    public int StatusCode { get; }

    public string ReasonPhrase { get; }

    public byte[] Bytes { get; }

    /// <summary>The body as UTF-8 text, without a byte-order mark.</summary>
    public string Text => _text ??= Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Encoding.UTF8.GetString(Bytes, 3, Bytes.Length - 3) : Encoding.UTF8.GetString(Bytes);

    /// <summary>Response and content headers, names case-insensitive, repeated values joined by ", ".</summary>
    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>The status line, as a transport reports a failed answer.</summary>
    public string StatusLine => $"HTTP/1.1 {StatusCode} {ReasonPhrase}".TrimEnd();
}
