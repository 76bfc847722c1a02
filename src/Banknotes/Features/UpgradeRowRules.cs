using Banknotes.Components;

namespace Banknotes.Features;

/// <summary>The texts and the buy-button state of one upgrade row.</summary>
public static class UpgradeRowRules
{
    public const string OnlineIncomeType = "online";
    public const string ActionIncomeType = "action";
    public const string MaxLevelText = "МАКС УР.";

    public static string IncomeSuffix(string? affectedIncome) => affectedIncome switch
    {
        OnlineIncomeType => "в секунду",
        ActionIncomeType => "за свайп",
        _ => "",
    };

    /// <summary>Name, a line break, "+", the amount in plain digits, "$", a space and the suffix.</summary>
    public static string Description(string? name, ulong amount, string suffix) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}\n+{1}$ {2}", name, amount, suffix);

    public static bool IsMaxed(int currentLevel, int maxLevel) => currentLevel >= maxLevel;

    public static string PriceText(int currentLevel, int maxLevel, decimal nextLevelPrice) =>
        IsMaxed(currentLevel, maxLevel) ? MaxLevelText : NumberAbbreviator.AbbreviateNumber(nextLevelPrice);

    /// <summary>Whether the buy button can be pressed with this balance.</summary>
    public static bool CanBuy(int currentLevel, int maxLevel, decimal nextLevelPrice, decimal balance) =>
        !IsMaxed(currentLevel, maxLevel) && balance >= nextLevelPrice;
}
