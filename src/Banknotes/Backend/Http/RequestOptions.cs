namespace Banknotes.Backend.Http;

/// <summary>How a form is written into the request body.</summary>
public enum FormEncoding
{
    Multipart,
    UrlEncoded,
}

/// <summary>One request for <see cref="HttpRequestHelper"/>: URL, method, query, headers and form.</summary>
public sealed class RequestOptions
{
    public required string Url { get; init; }

    public string Method { get; init; } = "GET";

    /// <summary>Query pairs appended after "?" (or "&amp;" when the URL already holds a query).</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Query { get; init; }

    public IDictionary<string, string>? Headers { get; set; }

    /// <summary>Form fields in the order they go out; empty or absent means no body.</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? Form { get; init; }

    public FormEncoding FormEncoding { get; init; } = FormEncoding.Multipart;

    /// <summary>
    /// A plain request, as a picture download is: no content at all, so no "Content-Type" either.
    /// API requests leave it off and say "application/json" when they carry no form.
    /// </summary>
    public bool Plain { get; init; }
}
