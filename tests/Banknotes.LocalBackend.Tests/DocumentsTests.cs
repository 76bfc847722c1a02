/*
 * Checks that the balance document written directly as text is the same, character for character,
 * as the JSON tree built from the same view.
 */
using Banknotes.LocalBackend.Api;
using Banknotes.LocalBackend.Game;

namespace Banknotes.LocalBackend.Tests;

/// <summary>Documents written straight out read as the same JSON as the resources other answers include.</summary>
public class DocumentsTests
{
    /// <summary>
    /// The rows cover a zero, a fractional and a negative balance and the largest user id.
    /// </summary>
    public static TheoryData<int, decimal, int, int> Wallets => new()
    {
        { 1, 0m, 1, 0 },
        { 42, 58m, 2, 0 },
        { 7, 1234567890123.5m, 11, 340 },
        { int.MaxValue, -3m, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Wallets))]
    public void The_balance_document_is_the_wallet_with_its_income_included(int user, decimal balance, int action, int online)
    {
        var view = new BalanceView(user, balance, action, online);

        var written = JsonApi.Text(Documents.Balance(view));

        // Comparing text, not parsed values, makes property order and number format count too.
        Assert.Equal(Documents.BalanceTree(view).ToJsonString(JsonApi.WriteOptions), written);
    }
}
