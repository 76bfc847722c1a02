/*
 * Fills this instance from a document of bonus items and meta, then returns it.
 */
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The bonus items with the bonus-actions count.</summary>
public sealed class BonusItemsResponse : IJsonModel<BonusItemsResponse>
{
    public BonusItemModel[] Data { get; set; } = [];

    public BonusItemsMeta? Meta { get; set; }

    [ModelMarker]
    public BonusItemsResponse FromJson(string text)
    {
        var doc = JsonApiReader.ReadDocument<BonusItemModel[], BonusItemsMeta>(text);
        Data = doc.Data ?? [];
        // Missing meta becomes a fresh object with count 0, so Meta is non-null after a parse.
        Meta = doc.Meta ?? new BonusItemsMeta();
        return this;
    }
}
