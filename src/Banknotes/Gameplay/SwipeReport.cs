namespace Banknotes.Gameplay;

/// <summary>
/// Counts the swipes not yet reported. A report goes out on every tick, "0" included, unless the app has
/// lost focus; regaining focus drops the swipes counted since the last report.
/// </summary>
public sealed class SwipeReport
{
    // The texts of the counts met so far: a report every few seconds mostly repeats a few small counts.
    static readonly string?[] Texts = new string?[256];

    int _actionsCount;
    bool _reportingPaused;

    public int Pending => _actionsCount;
    public bool Paused => _reportingPaused;

    public void Count() => _actionsCount++;

    /// <summary>The text to send now, or null while reporting is paused (the count then stays).</summary>
    public string? Take()
    {
        if (_reportingPaused) return null;
        var count = _actionsCount;
        var text = (uint)count < (uint)Texts.Length
            ? Texts[count] ??= count.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _actionsCount = 0;
        return text;
    }

    public void OnFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            _actionsCount = 0;
            _reportingPaused = false;
        }
        else
        {
            _reportingPaused = true;
        }
    }
}
