/*
 * Fills the history view from a request made at Start. The spinner stays on until LoadAndBind
 * hands the answer to Show, which writes the record labels and clones the row template for each
 * non-null entry. Show adds rows without removing earlier ones, so each call appends to the
 * container.
 */
using Banknotes.Backend.Models;
using Banknotes.Backend.Services;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>The last three finished tournaments and the player's best placing.</summary>
public sealed class TournamentHistoryController : Behaviour
{
    public Node? _rowsContainer;
    public TournamentHistoryItemController? _row;
    public Node? _spinner;
    public Label? _recordName;
    public Label? _recordPlace;

    private readonly TournamentService _tournamentService;

    public TournamentHistoryController(TournamentService tournamentService) => _tournamentService = tournamentService;

    protected override void Start()
    {
        _spinner?.SetActive(true);
        _ = LoadAndBind(() => _tournamentService.GetTournamentHistory("3"), Show);
    }

    private void Show(TournamentHistoryResponse answer)
    {
        _spinner?.SetActive(false);
        if (_recordName != null) _recordName.Text = TournamentTexts.RecordName(answer.Meta?.OwnRecordTournamentName);
        if (_recordPlace != null) _recordPlace.Text = TournamentTexts.RecordPlace(answer.Meta?.OwnRecordPlace ?? 0);
        // Checked only after the record labels are written, so a view without a row template or
        // container still shows the player's record.
        if (_row == null || _rowsContainer == null) return;
        foreach (var entry in answer.Data)
        {
            if (entry == null) continue;
            var copy = Node.Instantiate(_row.Node, _rowsContainer);
            copy.SetActive(true);
            copy.GetBehaviour<TournamentHistoryItemController>()?.Init(entry.Name, entry.Prize, entry.Winner);
        }
    }
}
