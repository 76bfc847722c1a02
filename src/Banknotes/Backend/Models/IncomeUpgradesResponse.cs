using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The list of income upgrades, in the document's order.</summary>
public sealed class IncomeUpgradesResponse : IJsonModel<IncomeUpgradesResponse>
{
    public IncomeUpgradeModel[] Data { get; set; } = [];

    public IncomeUpgradesResponse FromJson(string text)
    {
        Data = JsonApiReader.ReadResources<IncomeUpgradeModel>(text);
        return this;
    }
}
