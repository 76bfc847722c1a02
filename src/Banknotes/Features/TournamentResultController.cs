using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>The score text of both tournament result popups.</summary>
public sealed class TournamentResultController : Behaviour
{
    public Label? _tournamentScore;

    public void SetScoreText(string text)
    {
        if (_tournamentScore != null)
            _tournamentScore.Text = text;
    }
}
