namespace Banknotes.Features;

/// <summary>What the bonus widget does with its pick-bonus button for one delivered count.</summary>
public enum BonusButtonAction
{
    /// <summary>Above the threshold, or the count last handled: the button is left as it is.</summary>
    None,
    /// <summary>Below the threshold: the button is hidden.</summary>
    Hide,
    /// <summary>At the threshold: the button shows and shakes; the popup stays closed.</summary>
    Show,
    /// <summary>At the threshold: the button shows and shakes, and the bonus popup opens.</summary>
    ShowAndOpenPopup,
}

/// <summary>
/// The button state of the bonus widget. The popup opens on every other arrival at the threshold
/// (the first, the third, ...); a count of 0 makes the next arrival a new one.
/// </summary>
public sealed class BonusButtonLogic
{
    private int _lastActionsCount;
    private bool _skipNextBonusPopup;

    public BonusButtonAction Handle(int count, int required)
    {
        if (count > required || count == _lastActionsCount)
            return BonusButtonAction.None;
        _lastActionsCount = count;
        if (count < required)
            return BonusButtonAction.Hide;

        var open = !_skipNextBonusPopup;
        _skipNextBonusPopup = !_skipNextBonusPopup;
        return open ? BonusButtonAction.ShowAndOpenPopup : BonusButtonAction.Show;
    }
}
