/*
 * Reads values out of JSON answers by a dotted path, with At doing the walk that the other helpers
 * build on.
 */
using System.Text.Json.Nodes;

namespace Banknotes.LocalBackend.Tests.Support;

public static class Json
{
    /// <summary>Follows a path like "data.attributes.balance" or "included[0].id"; null when a step is missing.</summary>
    public static JsonNode? At(this JsonNode? node, string path)
    {
        // For "included[0].id" the first step splits into the name "included" and index 0, the
        // second is the name "id". A step takes one index at most, and a bare "[0]" indexes the
        // current node.
        foreach (var step in path.Split('.'))
        {
            var name = step;
            int? index = null;
            var bracket = step.IndexOf('[');
            if (bracket >= 0)
            {
                name = step[..bracket];
                index = int.Parse(step[(bracket + 1)..^1]);
            }
            if (name.Length > 0) node = node is JsonObject o && o.TryGetPropertyValue(name, out var v) ? v : null;
            if (index is { } i) node = node is JsonArray a && i < a.Count ? a[i] : null;
            if (node is null) return null;
        }
        return node;
    }

    public static bool Has(this JsonNode? node, string path)
    {
        // A key that is present with null counts as present.
        var dot = path.LastIndexOf('.');
        var parent = dot < 0 ? node : node.At(path[..dot]);
        var last = dot < 0 ? path : path[(dot + 1)..];
        // An array element has no key to look up, so here a null element counts as absent.
        if (last.Contains('[')) return node.At(path) is not null;
        return parent is JsonObject o && o.ContainsKey(last);
    }

    /// <summary>
    /// These typed readers demand the value: a missing path or another JSON type throws.
    /// </summary>
    public static string Text(this JsonNode? node, string path) => node.At(path)!.GetValue<string>();
    public static int Int(this JsonNode? node, string path) => node.At(path)!.GetValue<int>();
    public static decimal Decimal(this JsonNode? node, string path) => node.At(path)!.GetValue<decimal>();
    public static bool Bool(this JsonNode? node, string path) => node.At(path)!.GetValue<bool>();
}
