using System.Collections;
using System.Globalization;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Ui;

namespace Banknotes.Components;

/// <summary>
/// A whole-second countdown in a label. <see cref="Run"/> shows one less at once and one less each
/// second, and raises <see cref="OnComplete"/> once, at zero or below. Completion is final.
/// </summary>
public sealed class Counter : Behaviour
{
    public Label? _text;

    private int _remaining;
    private bool _isTimerRunning = true;

    public event Action? OnComplete;

    public int Remaining => _remaining;
    public bool IsRunning => _isTimerRunning;

    public void Run(int seconds) => StartCoroutine(Count(seconds));

    private IEnumerator Count(int seconds)
    {
        _remaining = seconds;
        var second = new WaitForSeconds(1f);
        while (_isTimerRunning)
        {
            _remaining--;
            if (_text != null) _text.Text = _remaining.ToString(CultureInfo.InvariantCulture);
            if (_remaining <= 0)
            {
                _isTimerRunning = false;
                OnComplete?.Invoke();
            }
            yield return second;
        }
    }
}
