using System.Collections;
using Banknotes.Engine.Nodes;

namespace Banknotes.Components;

/// <summary>
/// Runs a shown number from one whole value to another in steps of 0.12 s. One count at a time: a
/// new count continues from the value last shown.
/// </summary>
public sealed class CountToAnimator : Behaviour
{
    private bool _isCounting;
    private ulong _currentValue;
    private Coroutine? _routine;
    // One wait for every step: a wait is armed afresh each time it is yielded.
    private readonly WaitForSeconds _step = new(CountToRun.Step);
    private readonly Action _ended;

    public CountToAnimator()
    {
        _ended = () => _isCounting = false;
    }

    public bool IsCounting => _isCounting;

    /// <summary>Starts a count; its first value has been handed out when this returns.</summary>
    public void GUICountTo(CountToParams countToParams)
    {
        if (_isCounting)
        {
            Stop();
            countToParams.from = _currentValue;
        }

        _routine = StartCoroutine(CountTo(countToParams));
    }

    /// <summary>Ends a running count where it stands; nothing more is handed out.</summary>
    public void Stop()
    {
        if (!_isCounting) return;
        StopCoroutine(_routine);
        _routine = null;
        _isCounting = false;
    }

    private IEnumerator CountTo(CountToParams p)
    {
        _isCounting = true;
        var run = new CountToRun(p, onEnded: _ended);
        var waiting = run.Begin();
        _currentValue = run.CurrentValue;
        while (waiting)
        {
            yield return _step;
            waiting = run.Next();
            _currentValue = run.CurrentValue;
        }
    }
}
