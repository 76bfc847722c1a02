/*
 * Shows the player's place with the number of participants, and the date of the record to beat.
 * The base class calls Bind for a tournament value that has both a user and a meta, and
 * ResetToDefaultValues otherwise. What Bind subscribes goes into bindings, which the base class
 * disposes when the next value arrives.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Scenes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>The player's place among the participants, and the day's record date to beat.</summary>
public sealed class WidgetPlaceController : TournamentWidget
{
    public Label? _placeText;
    public Label? _recordText;

    public WidgetPlaceController(TournamentService tournamentService, PopupSystem popups)
        : base(tournamentService, popups)
    {
    }

    /// <summary>
    /// The record date is taken from the tournament's OwnRecord if there is one, otherwise from the
    /// player's own entry.
    /// </summary>
    protected override void Bind(TournamentResponse value, TournamentUserModel user, TournamentMetaModel meta, CompositeDisposable bindings)
    {
        // Either number changing rewrites the whole text, once both have a value: place 3 and 120
        // participants give "3 из 120".
        user.ReactivePlace.CombineLatest(meta.ReactiveParticipantsCount, (p, c) => (p, c))
            .ObserveOnMainThread(World)
            .Subscribe(pair =>
            {
                if (_placeText != null) _placeText.Text = TournamentTexts.Place(pair.p, pair.c);
            })
            .AddTo(bindings);
        // The date is the one of the record; an entry without one shows "-".
        (value.Tournament?.OwnRecord ?? user).ReactiveScoreDate.ObserveOnMainThread(World)
            .Subscribe(date =>
            {
                if (_recordText != null) _recordText.Text = TournamentTexts.BeatRecord(date?.Date);
            })
            .AddTo(bindings);
    }

    public override void ResetToDefaultValues()
    {
        if (_placeText != null) _placeText.Text = TournamentTexts.None;
        if (_recordText != null) _recordText.Text = TournamentTexts.None;
    }
}
