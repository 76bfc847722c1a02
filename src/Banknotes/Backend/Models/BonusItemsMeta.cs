using System.Text.Json.Serialization;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>The bonus-actions count, the count that opens the game and the card-back picture.</summary>
public sealed class BonusItemsMeta
{
    [ModelMarker]
    public ReactiveProperty<int> ReactiveBonusActionsCount { get; } = new(0);

    /// <summary>Bonus actions counted so far (the name is spelled so on purpose).</summary>
    [JsonPropertyName("bonus_actions_count")]
    public int BonusAtionsCount
    {
        get => ReactiveBonusActionsCount.Value;
        set => ReactiveBonusActionsCount.Value = value;
    }

    [JsonPropertyName("bonus_actions_required")]
    public int BonusActionsRequired { get; set; }

    /// <summary>True while a card has been picked and its bonus not yet received.</summary>
    [JsonPropertyName("bonus_available")]
    public bool BonusAvailable { get; set; }

    [JsonPropertyName("bonus_card_image")]
    public string? BonusCardImage { get; set; }
}
