if (args.Length > 0 && args[0] == "draw")
    return Banknotes.Benchmarks.Host.DrawBenchmark.Run(args[1..]);
Console.WriteLine("benchmarks");
return 0;
