using R3;

namespace Banknotes.Engine.Threading;

/// <summary>
/// The process-wide R3 defaults. Each call goes to the world running on the calling thread (the one
/// stepping), else to the last world that installed itself, so several worlds (parallel tests, a
/// pre-built one) each keep their own timers and frames.
/// </summary>
internal sealed class AmbientTimeProvider : TimeProvider
{
    public static readonly AmbientTimeProvider Instance = new();

    private static TimeProvider Target => World.Current?.TimeProvider ?? World.LastInstalled?.TimeProvider ?? System;

    public override DateTimeOffset GetUtcNow() => Target.GetUtcNow();

    // One frequency for every target, so timestamps taken on different worlds stay comparable in units.
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp()
    {
        var t = Target;
        long raw = t.GetTimestamp();
        return t.TimestampFrequency == TimeSpan.TicksPerSecond ? raw : (long)(raw * ((double)TimeSpan.TicksPerSecond / t.TimestampFrequency));
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        Target.CreateTimer(callback, state, dueTime, period);
}
