using R3;

namespace Banknotes.Engine.Threading;

/// <summary>R3's default frame provider: the frames of the world stepping on the calling thread.</summary>
internal sealed class AmbientFrameProvider : FrameProvider
{
    public static readonly AmbientFrameProvider Instance = new();

    private static FrameProvider? Target => (FrameProvider?)World.Current?.FrameProvider ?? World.LastInstalled?.FrameProvider;

    public override long GetFrameCount() => Target?.GetFrameCount() ?? 0;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        var t = Target ?? throw new InvalidOperationException("No frame loop is running");
        t.Register(callback);
    }
}
