using Banknotes.Backend.Json;

namespace Banknotes.Backend.Models;

/// <summary>The balance answer: the wallet (primary data) and its income.</summary>
public sealed class BalanceResponse : IJsonModel<BalanceResponse>
{
    public WalletModel? Wallet { get; set; }

    /// <summary>The same object as <c>Wallet.Income</c>.</summary>
    public IncomeModel? Income { get; set; }

    public BalanceResponse FromJson(string text)
    {
        Wallet = JsonApiReader.ReadResource<WalletModel>(text) ?? throw new System.Text.Json.JsonException("No wallet in the answer.");
        Income = Wallet.Income;
        return this;
    }
}
