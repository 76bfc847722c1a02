namespace Banknotes.Backend;

/// <summary>One call of <see cref="ApiClient"/>; made fresh by the caller for each request.</summary>
public sealed class RequestParams
{
    /// <summary>Path below the base URL, starting with "/"; may carry its own query.</summary>
    public string? Uri { get; set; }

    /// <summary>Query parameters appended to the URL.</summary>
    public Dictionary<string, string>? Params { get; set; }

    /// <summary>Form fields of a POST or PATCH, in the order they were added (use <see cref="OrderedFormFields"/> where fields may be removed).</summary>
    public IDictionary<string, string>? Body { get; set; }

    /// <summary>Extra request headers.</summary>
    public Dictionary<string, string>? Headers { get; set; }
}
