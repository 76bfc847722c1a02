namespace Banknotes.Engine.Nodes;

/// <summary>Waits a number of frames (1 = resume next frame, as yielding null).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    private long _until;
    public int Frames { get; } = frames;
    internal override void Begin(World world) => _until = world.Time.FrameCount + Math.Max(1, Frames);
    internal override bool IsDone(World world) => world.Time.FrameCount >= _until;
}
