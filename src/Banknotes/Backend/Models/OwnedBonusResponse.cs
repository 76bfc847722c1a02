using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The picked item and the coins of the owned bonus.</summary>
public sealed class OwnedBonusResponse : IJsonModel<OwnedBonusResponse>
{
    public BonusItemModel? Data { get; set; }

    public OwnedBonusMeta? Meta { get; set; }

    public OwnedBonusResponse FromJson(string text)
    {
        var doc = JsonApiReader.ReadDocument<BonusItemModel, OwnedBonusMeta>(text);
        Data = doc.Data;
        Meta = doc.Meta;
        return this;
    }
}
