/*
 * Stores both incomes in reactive properties that the plain int properties read and write, so a
 * value set through the JSON-named setters also reaches subscribers.
 */
using System.Text.Json.Serialization;
using R3;

namespace Banknotes.Backend.Models;

/// <summary>The wallet's incomes: money per second and per swipe.</summary>
public sealed class IncomeModel : ResourceModel
{
    [ModelMarker]
    public ReactiveProperty<int> ReactiveOnlineIncome { get; } = new(0);

    [ModelMarker]
    public ReactiveProperty<int> ReactiveActionIncome { get; } = new(0);

    [JsonPropertyName("online_income")]
    public int OnlineIncome
    {
        get => ReactiveOnlineIncome.Value;
        // Assigning an equal value, such as 5 over 5, notifies no subscriber.
        set => ReactiveOnlineIncome.Value = value;
    }

    [JsonPropertyName("action_income")]
    public int ActionIncome
    {
        get => ReactiveActionIncome.Value;
        set => ReactiveActionIncome.Value = value;
    }
}
