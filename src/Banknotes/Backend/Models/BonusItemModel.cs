using System.Text.Json.Serialization;

namespace Banknotes.Backend.Models;

/// <summary>One bonus item: a multiplier dealt as <see cref="CardsCount"/> cards.</summary>
public sealed class BonusItemModel : ResourceModel
{
    public float Multiplier { get; set; }

    /// <summary>Path of the card-face picture below the backend base URL.</summary>
    public string? Image { get; set; }

    [JsonPropertyName("cards_count")]
    public int CardsCount { get; set; }
}
