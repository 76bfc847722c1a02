using Banknotes.LocalBackend;
using Banknotes.LocalBackend.Storage;
using Microsoft.Extensions.Configuration.Json;

// The local backend as a program of its own: dotnet run -- --urls http://127.0.0.1:5080
var builder = WebApplication.CreateBuilder(args);
// The defaults file goes first, so that appsettings, environment and command line override it.
var defaults = new JsonConfigurationSource
{
    Path = Path.Combine(AppContext.BaseDirectory, "localbackend.settings.json"),
    Optional = true,
};
defaults.ResolveFileProvider();
builder.Configuration.Sources.Insert(0, defaults);
var options = LocalBackendOptions.FromConfiguration(builder.Configuration);
if (string.IsNullOrEmpty(builder.Configuration["urls"]))
    builder.WebHost.UseUrls($"http://{options.Host}:{(options.Port == 0 ? 5080 : options.Port)}");
try
{
    LocalBackendServer.AddServices(builder.Services, options, TimeProvider.System);
}
catch (DatabaseRefusedException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

var app = builder.Build();
LocalBackendServer.MapEndpoints(app);
app.Logger.LogInformation("Players are kept in {DatabasePath}", options.DatabasePath);
app.Logger.LogInformation("Holds at most {Connections} HTTP connections and {Sockets} real-time sockets at once",
    options.MaxConnections, options.MaxRealtimeConnections);
app.Run();
return 0;
