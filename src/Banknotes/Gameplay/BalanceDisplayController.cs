/*
 * Keeps a label at the wallet's balance: Start loads the balance data, subscribes to
 * ReactiveBalance on the main thread and writes each value abbreviated. Without a wallet nothing
 * is subscribed and the label keeps its text.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Gameplay;

/// <summary>The wallet's balance, abbreviated; the coins of every swipe fly to this label.</summary>
public sealed class BalanceDisplayController : Behaviour
{
    public Label _text = null!;

    readonly BalanceService _balanceService;

    public BalanceDisplayController(BalanceService balanceService)
    {
        _balanceService = balanceService;
    }

    protected override void Start() =>
        _ = LoadAndBind(() => _balanceService.GetWithCache(), data => data.Wallet?.ReactiveBalance
            .ObserveOnMainThread(World)
            .Subscribe(b => _text.SetAbbreviatedText(b)));
}
