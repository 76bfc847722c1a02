namespace Banknotes.Engine.Nodes;

/// <summary>Something a routine can yield to wait on. Checked once per frame.</summary>
public abstract class YieldInstruction
{
    internal abstract void Begin(World world);
    internal abstract bool IsDone(World world);
}

/// <summary>Waits a number of game seconds.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;
    public float Seconds { get; } = seconds;
    internal override void Begin(World world) => _until = world.Time.TimeAsDouble + Seconds;
    internal override bool IsDone(World world) => world.Time.TimeAsDouble >= _until - 1e-9;
}

/// <summary>Waits a number of frames (1 = resume next frame, as yielding null).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    private long _until;
    public int Frames { get; } = frames;
    internal override void Begin(World world) => _until = world.Time.FrameCount + Math.Max(1, Frames);
    internal override bool IsDone(World world) => world.Time.FrameCount >= _until;
}

/// <summary>Waits until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override void Begin(World world) { }
    internal override bool IsDone(World world) => condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override void Begin(World world) { }
    internal override bool IsDone(World world) => !condition();
}

/// <summary>Waits for a task; the routine resumes on the main thread in the frame after it finishes.</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    public Task Task { get; } = task;
    internal override void Begin(World world) { }
    internal override bool IsDone(World world) => Task.IsCompleted;
}
