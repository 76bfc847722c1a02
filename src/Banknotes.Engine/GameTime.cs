namespace Banknotes.Engine;

/// <summary>The frame clock: game seconds since the world started, the last frame's length, the frame number.</summary>
public sealed class GameTime
{
    public double TimeAsDouble { get; private set; }
    public float Time => (float)TimeAsDouble;
    public float DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Wall-clock seconds since the world started, unaffected by pauses of the game clock.</summary>
    public double RealtimeSinceStartup => System.Diagnostics.Stopwatch.GetElapsedTime(_startTicks).TotalSeconds;

    private readonly long _startTicks = System.Diagnostics.Stopwatch.GetTimestamp();

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        TimeAsDouble += dt;
        FrameCount++;
    }
}
