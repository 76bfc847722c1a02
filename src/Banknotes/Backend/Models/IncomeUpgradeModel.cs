using System.Text.Json.Serialization;
using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>One income upgrade with the player's level and the next price.</summary>
public class IncomeUpgradeModel : ResourceModel, IJsonModel<IncomeUpgradeModel>
{
    /// <summary>"online" (per second) or "action" (per swipe).</summary>
    [JsonPropertyName("affected_income")]
    public string? AffectedIncome { get; set; }

    public string? Name { get; set; }

    public ulong Amount { get; set; }

    [JsonPropertyName("current_level")]
    public int CurrentLevel { get; set; }

    [JsonPropertyName("next_level_price")]
    public decimal NextLevelPrice { get; set; }

    [JsonPropertyName("max_level")]
    public int MaxLevel { get; set; }

    public IncomeUpgradeModel FromJson(string text) =>
        JsonApiReader.ReadResource<IncomeUpgradeModel>(text) ?? throw new System.Text.Json.JsonException("No upgrade in the answer.");
}
