using Banknotes.Desktop.Scaffold;
using Banknotes.Engine;
using Banknotes.Engine.Logging;
using Banknotes.Engine.Raylib;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = new HostOptions().ApplyCommandLine(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        using var services = new ServiceCollection()
            .AddLogging(b => b.AddColorTagConsole())
            .AddRaylibHost(options)
            .AddBanknotesEngine()
            .BuildServiceProvider();
        var host = new RaylibHost(services, ScaffoldScene.Name,
            scenes => scenes.Register(ScaffoldScene.Name, ScaffoldScene.Build));
        return host.Run();
    }
}
