namespace Banknotes.WindowTests.Support;

/// <summary>
/// Tests that call native picture libraries (raylib's decoders, SkiaSharp) inside the test process run
/// alone, after the parallel ones: SkiaSharp used at the same time by another class's frame decoding
/// has crashed the test host.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeInProcessCollection
{
    public const string Name = "Native in process";
}
