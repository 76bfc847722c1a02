using Banknotes.Engine.Nodes;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;

namespace Banknotes.Features;

/// <summary>One participant row of the tournament popup.</summary>
public sealed class ParticipantItem : Behaviour
{
    public Label? _nickname;
    public Label? _score;
    public Label? _place;
    public Node? _currentUserBg;

    /// <summary>Fills the row; the nickname is someone else's text and is shown, never read as tags.</summary>
    public void Init(string? nickname, string score, string place, bool isCurrentUser)
    {
        if (_nickname != null) _nickname.Text = RichTextEscape.Escape(nickname);
        if (_score != null) _score.Text = score;
        if (_place != null) _place.Text = place;
        if (!isCurrentUser) return;
        _currentUserBg?.SetActive(true);
        foreach (var label in new[] { _nickname, _score, _place })
        {
            if (label != null) label.Color = Color.White;
        }
    }
}
