namespace Banknotes.Backend.Models;

/// <summary>The root of a JSON:API document that carries primary data and meta.</summary>
public sealed class DocumentRootWithMeta<TData, TMeta>
{
    /// <summary>Primary data; related resources are resolved from "included".</summary>
    public TData? Data { get; set; }

    public TMeta? Meta { get; set; }
}
