using BenchmarkDotNet.Attributes;

namespace Banknotes.Benchmarks.Engine;

/// <summary>Update and draw-list filling of a 500-node tree with 100 running tweens; allocations should be zero.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BusyScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BusyScene();
        for (int i = 0; i < 120; i++) { _scene.Update(); _scene.Draw(); }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void UpdateFrame() => _scene.Update();

    [Benchmark]
    public void FillDrawList() => _scene.Draw();
}
