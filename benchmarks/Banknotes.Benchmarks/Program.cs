using BenchmarkDotNet.Running;
using Banknotes.Benchmarks.Engine;

// Harness modes: "frames [count]" (engine update and draw-list fill per frame), "draw" (the host's
// draw time under Xvfb), "mainscreen" (swiping on the main screen), "memory" (the game's own process's memory
// on the main screen), "soak" (the game's own process at rest on the main screen, a row a minute), "start" (start scene to main screen). Anything else goes to BenchmarkDotNet (for example --filter '*FrameBenchmarks*').
if (args.Length > 0 && args[0] == "frames")
    return FrameHarness.Run(args[1..]);
if (args.Length > 0 && args[0] == "mainscreen")
    return Banknotes.Benchmarks.MainScreen.MainScreenBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "start")
    return Banknotes.Benchmarks.Shell.StartToMainBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "memory")
    return Banknotes.Benchmarks.Memory.MemoryBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "fanout")
    return Banknotes.Benchmarks.LocalBackend.FanOutLoad.Run(args[1..]);
if (args.Length > 0 && args[0] == "soak")
    return Banknotes.Benchmarks.Memory.SoakBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "draw")
    return Banknotes.Benchmarks.Host.DrawBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "idle") // the main screen at rest at two window sizes: CPU per frame
    return Banknotes.Benchmarks.Host.IdleBenchmark.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(FrameHarness).Assembly).Run(args);
return 0;
