namespace Banknotes.Engine.Nodes;

/// <summary>
/// A one-shot timer of a behaviour that can be armed again and again without allocating: what
/// <see cref="Behaviour.Invoke"/> does, kept for reuse by code that runs many times a second. It runs
/// in the routines' phase of the frame and is cancelled when the behaviour's node leaves the live tree.
/// </summary>
public sealed class ScheduledCall
{
    private readonly Behaviour _owner;
    private readonly Action _action;
    private readonly string _name;
    private Coroutine? _timer;

    public ScheduledCall(Behaviour owner, Action action)
    {
        _owner = owner;
        _action = action;
        _name = action.Method.Name;
    }

    /// <summary>True while armed and not yet run.</summary>
    public bool IsPending => _timer is { IsRunning: true };

    /// <summary>Runs the action once after <paramref name="delay"/> game seconds; re-arming moves a pending call.</summary>
    public void Schedule(float delay) => _timer = _owner.World.Coroutines.ArmTimer(_timer, _owner, _action, _name, delay);

    public void Cancel() => _timer?.Stop();
}
