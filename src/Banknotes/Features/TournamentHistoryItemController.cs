using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>One finished tournament in the history list.</summary>
public sealed class TournamentHistoryItemController : Behaviour
{
    public Label? _tournamentName;
    public Label? _prize;
    public Label? _winner;

    public void Init(string? tournamentName, string? prize, string? winner)
    {
        if (_tournamentName != null) _tournamentName.Text = RichTextEscape.Escape(tournamentName);
        if (_prize != null) _prize.Text = RichTextEscape.Escape(prize);
        // The winner is another player's nickname.
        if (_winner != null) _winner.Text = RichTextEscape.Escape(winner);
    }
}
