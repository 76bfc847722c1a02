using Banknotes.Desktop.Scaffold;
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
        using var loggerFactory = LoggerFactory.Create(b => b.AddSimpleConsole(o => o.SingleLine = true));
        using var services = new ServiceCollection()
            .AddSingleton(loggerFactory)
            .AddRaylibHost(options)
            .BuildServiceProvider();
        var host = new RaylibHost(services, ScaffoldScene.Name,
            scenes => scenes.Register(ScaffoldScene.Name, ScaffoldScene.Build));
        return host.Run();
    }
}
