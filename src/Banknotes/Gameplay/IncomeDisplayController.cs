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

    protected override async void Start()
    {
        BalanceResponse data;
        try
        {
            data = await _balanceService.GetWithCache();
        }
        catch (Exception)
        {
            // The label keeps its first text; the failure was reported by the client.
            return;
        }
        if (IsDestroyed || data.Income is null) return;
        ValueOf(data.Income)
            .ObserveOnMainThread(World)
            .Subscribe(v => _text.DoText(Format(v, Suffix), 0.2f, richText: true))
            .AddTo(this);
    }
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
