using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>The coins of the owned bonus; the client only shows them.</summary>
public sealed class OwnedBonusMeta
{
    [JsonPropertyName("bonus_amount")]
    public decimal BonusAmount { get; set; }

    [JsonPropertyName("bonus_base")]
    public decimal BonusBase { get; set; }
}
