using Banknotes.Backend.Json;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>The player's wallet.</summary>
public sealed class WalletModel : ResourceModel, IJsonModel<WalletModel>
{
    [ModelMarker]
    public ReactiveProperty<decimal> ReactiveBalance { get; } = new(0m);

    public decimal Balance
    {
        get => ReactiveBalance.Value;
        set => ReactiveBalance.Value = value;
    }

    /// <summary>The incomes, resolved from "included"; none when the document leaves them out.</summary>
    [ModelMarker]
    public IncomeModel? Income { get; set; }

    public WalletModel FromJson(string text) =>
        JsonApiReader.ReadResource<WalletModel>(text) ?? throw new System.Text.Json.JsonException("No wallet in the answer.");
}
