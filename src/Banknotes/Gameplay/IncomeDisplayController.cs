using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Tweening;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Gameplay;

/// <summary>A label that follows one income of the balance data, abbreviated, with its suffix.</summary>
public abstract class IncomeDisplayController : Behaviour
{
    public Label _text = null!;

    readonly BalanceService _balanceService;

    protected IncomeDisplayController(BalanceService balanceService)
    {
        _balanceService = balanceService;
    }

    protected abstract string Suffix { get; }

    protected abstract ReactiveProperty<int> ValueOf(IncomeModel income);

    public static string Format(int value, string suffix) => NumberAbbreviator.AbbreviateNumber(value) + suffix;

    // A failed load leaves the label with its first text; the failure is the client's to handle.
    protected override void Start() =>
        _ = LoadAndBind(() => _balanceService.GetWithCache(), data => data.Income is null
            ? null
            : ValueOf(data.Income)
                .ObserveOnMainThread(World)
                .Subscribe(v => _text.DoText(Format(v, Suffix), 0.2f, richText: true)));
}

/// <summary>Money earned per second, for example "150$ в сек.".</summary>
public sealed class OnlineIncomeDisplayController(BalanceService balanceService) : IncomeDisplayController(balanceService)
{
    public const string SuffixText = "$ в сек.";
    protected override string Suffix => SuffixText;
    protected override ReactiveProperty<int> ValueOf(IncomeModel income) => income.ReactiveOnlineIncome;
}

/// <summary>Money earned per swipe, for example "12.35K$ / 1 свайп".</summary>
public sealed class ActionIncomeDisplayController(BalanceService balanceService) : IncomeDisplayController(balanceService)
{
    public const string SuffixText = "$ / 1 свайп";
    protected override string Suffix => SuffixText;
    protected override ReactiveProperty<int> ValueOf(IncomeModel income) => income.ReactiveActionIncome;
}
