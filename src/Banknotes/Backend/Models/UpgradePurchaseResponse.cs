using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>A purchase's answer: the bought upgrade with its new values and the new wallet.</summary>
public sealed class UpgradePurchaseResponse : IncomeUpgradeModel, IJsonModel<UpgradePurchaseResponse>
{
    /// <summary>The new balance and, through its income, the new incomes; none when left out.</summary>
    public WalletModel? Wallet { get; set; }

    public new UpgradePurchaseResponse FromJson(string text) =>
        JsonApiReader.ReadResource<UpgradePurchaseResponse>(text) ?? throw new System.Text.Json.JsonException("No upgrade in the answer.");
}
