/*
 * Holds the state of one routine or timer, which CoroutineScheduler advances: a routine uses
 * Stack, Waiting and WaitFrame, a timer uses TimerAction, NextDue and Period.
 */
using System.Collections;

namespace Banknotes.Engine.Nodes;

/// <summary>A running routine or timer of a behaviour; also yieldable to wait for it to finish.</summary>
public sealed class Coroutine : IDisposable
{
    internal readonly List<IEnumerator> Stack = new(2);
    internal object? Waiting;
    internal long WaitFrame;
    internal Action? TimerAction;
    internal double NextDue;
    internal double Period;

    internal Coroutine(Behaviour owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; private set; } = true;
    internal bool IsTimer => TimerAction != null;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // Innermost iterator first, so a nested routine's finally blocks run before those of the
        // routine that yielded it.
        for (int i = Stack.Count - 1; i >= 0; i--)
            (Stack[i] as IDisposable)?.Dispose();
        Stack.Clear();
        Waiting = null;
        TimerAction = null;
    }

    void IDisposable.Dispose() => Stop();

    internal void Finish() => IsRunning = false;

    internal void Rearm(Action action, double due)
    {
        IsRunning = true;
        TimerAction = action;
        NextDue = due;
        // A zero period makes RunTimer stop the timer as it fires, so it runs once per arming.
        Period = 0;
    }
}
