/*
 * Keeps the rows of the list in step with the current tournament. Start subscribes to the cached
 * tournament on the main thread, and each value reaches OnTournament, which clears the old rows,
 * asks the service for that tournament's participants and clones _row into _container for each
 * non-null one. The request is awaited, so a newer value or the node's destruction can overtake
 * it; the state is checked again before rows are added.
 */
using System.Globalization;
using Banknotes.Backend;
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Components;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Threading;
using Banknotes.Engine.Ui;
using R3;

namespace Banknotes.Features;

/// <summary>The top participants of the running tournament, the player's own row marked.</summary>
public sealed class ParticipantsController : Behaviour
{
    public Node? _row;
    public Node? _container;
    public Label? _message;

    private readonly AuthService _authService;
    private readonly TournamentService _tournamentService;

    // Bumped at every tournament value: an answer asked for an older value adds no rows.
    [NotCopied] private int _version;

    public ParticipantsController(AuthService authService, TournamentService tournamentService)
    {
        _authService = authService;
        _tournamentService = tournamentService;
    }

    protected override void Start()
    {
        _message?.Node.SetActive(false);
        _ = LoadAndBind(() => _tournamentService.GetWithCache(), data => data.ObserveOnMainThread(World).Subscribe(OnTournament));
    }

    private async void OnTournament(TournamentResponse? value)
    {
        // If a second value arrives while the first request is pending, _version becomes 2 while
        // the first call still holds 1, so its late answer is dropped.
        var version = ++_version;
        _message?.Node.SetActive(false);
        ClearParticipants();
        if (value?.Tournament == null)
        {
            _message?.Node.SetActive(true);
            return;
        }

        TournamentParticipantsResponse? answer;
        try
        {
            answer = await _tournamentService.GetParticipants(value.Tournament.Id ?? "");
        }
        catch (Exception)
        {
            // An async void method has no task to carry a failure, so it ends here: this call adds
            // no rows and shows no message.
            return;
        }
        if (IsDestroyed || version != _version || answer?.TournamentUsers == null || _row == null || _container == null)
            return;

        var ownId = _authService.Data?.Data?.Id;
        foreach (var participant in answer.TournamentUsers)
        {
            if (participant == null) continue;
            var copy = Node.Instantiate(_row, _container);
            copy.SetActive(true);
            // The account id is text, so UserId is formatted without culture before comparing;
            // with no account id, no row is marked.
            var own = ownId != null && ownId == participant.UserId.ToString(CultureInfo.InvariantCulture);
            copy.GetBehaviour<ParticipantItem>()?.Init(participant.Name,
                NumberAbbreviator.AbbreviateNumber(participant.Score),
                participant.Place.ToString(CultureInfo.InvariantCulture), own);
        }
    }

    /// <summary>Destroys every active participant row under this component.</summary>
    public void ClearParticipants()
    {
        var rows = new List<ParticipantItem>();
        Node.GetBehavioursInChildren(rows);
        foreach (var row in rows)
        {
            row.Node.SetActive(false);
            Node.Destroy(row.Node);
        }
    }
}
