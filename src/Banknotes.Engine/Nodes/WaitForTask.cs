namespace Banknotes.Engine.Nodes;

/// <summary>Waits for a task; the routine resumes on the main thread in the frame after it finishes.</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    public Task Task { get; } = task;
    internal override void Begin(World world) { }
    internal override bool IsDone(World world) => Task.IsCompleted;
}
