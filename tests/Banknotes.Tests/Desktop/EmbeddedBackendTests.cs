/*
 * Starts the embedded backend through `GameConfiguration`, as the program does, on a SQLite file
 * in a temporary folder. One test plays a game, shuts everything down and starts again on the same
 * file to see that the player's state was kept. The other prepares a file the backend cannot use
 * and checks that a server still comes up, answers the login with 503 and leaves the file as it
 * was. A server must be disposed before the next one, or a direct SQLite connection, takes over
 * the file.
 */
using System.Net;
using Banknotes.Backend.Services;
using Banknotes.Desktop;
using Banknotes.Engine.Storage;
using Banknotes.LocalBackend;
using Banknotes.Testing;
using Banknotes.Tests.Features;
using Banknotes.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Desktop;

/// <summary>The game's own local backend, started as the program starts it, on a data folder of the test's.</summary>
public class EmbeddedBackendTests
{
    /// <summary>
    /// The settings go in as command-line arguments, and the base folder is a new empty one, so no
    /// settings file lying there can change the result.
    /// </summary>
    private static IConfigurationRoot Configuration(string databasePath) =>
        GameConfiguration.Build(["--LocalBackend:DatabasePath=" + databasePath, "--SignIn:DeveloperLogin=true"],
            Directory.CreateTempSubdirectory("banknotes-config-").FullName);

    [Fact]
    public async Task The_game_started_twice_on_one_data_folder_keeps_the_players_balance_and_scene()
    {
        using var data = new TemporaryDatabase();
        // The `banknotes` subfolder does not exist yet; starting the backend has to create it
        // along with the file.
        var path = Path.Combine(data.Folder, "banknotes", "backend.db");
        // Login and settings store are shared by both runs, so the second one comes back as the
        // same player on the same install.
        var login = GameHarness.NewLoginId("twice");
        var settings = new MemorySettingsStore();
        var logs = new ListLoggerProvider();
        using var logging = LoggerFactory.Create(b => b.AddProvider(logs));
        var logger = logging.CreateLogger("Banknotes");

        decimal balance;
        int progress, scene;
        // The block ends the game and then the server, which closes the database before the second
        // start opens it.
        await using (var server = (await GameConfiguration.StartEmbeddedBackendAsync(Configuration(path), logger))!)
        {
            await using var game = GameHarness.Start(server, login, settings, (t, user) => t.PassTutorial(user));
            // The order gives the figures checked below: 150 is earned in scene 1, completing it
            // moves on to scene 2, and 40 more is earned there. The balance adds up to 190, while
            // the progress counts only the 40 of the new scene.
            game.Await(() => game.Get<BalanceService>().ReportAnswered("150"));
            game.Await(() => game.Get<GameScenesService>().CompleteCurrentScene());
            game.Await(() => game.Get<BalanceService>().ReportAnswered("40"));
            balance = game.Await(() => game.Get<BalanceService>().Get()).Wallet!.Balance;
            var state = game.Await(() => game.Get<UserProgressService>().Get());
            (progress, scene) = (state.SceneProgress, state.SceneNumber);
            Assert.Equal((190m, 40, 2), (balance, progress, scene));
        }
        Assert.True(File.Exists(path), "the folder is made with the file");

        await using (var server = (await GameConfiguration.StartEmbeddedBackendAsync(Configuration(path), logger))!)
        {
            // No tutorial step is passed this time, so `TutorialPassed` can be true only because
            // it was stored.
            await using var game = GameHarness.Start(server, login, settings);
            Assert.Equal(balance, game.Await(() => game.Get<BalanceService>().Get()).Wallet!.Balance);
            var state = game.Await(() => game.Get<UserProgressService>().Get());
            Assert.Equal((progress, scene, true), (state.SceneProgress, state.SceneNumber, state.TutorialPassed));
            Assert.Equal(2, game.Get<GameScenesService>().CurrentGameScene.Value!.Scene!.Number);
        }
    }

    /// <summary>Makes a file the backend refuses at the given path.</summary>
    public static TheoryData<string> RefusedFiles => new() { "not a database", "a balance it cannot read" };

    /// <summary>
    /// The first kind is no SQLite file at all. The second is a real database, made by a running
    /// backend and a login, in which one value is then spoiled, so it opens but its data cannot be
    /// read.
    /// </summary>
    private static async Task MakeRefused(string kind, string path)
    {
        if (kind == "not a database")
        {
            await File.WriteAllTextAsync(path, "not a database");
            return;
        }
        using var logging = LoggerFactory.Create(_ => { });
        await using (var server = (await GameConfiguration.StartEmbeddedBackendAsync(Configuration(path), logging.CreateLogger("Banknotes")))!)
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            // The login creates the only user row, which is why the update below must touch
            // exactly one.
            using var login = await http.PostAsync("/user/auth/", new FormUrlEncodedContent([new("social_net_id", "dummy"), new("id", "1")]));
            login.EnsureSuccessStatusCode();
        }
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the backend starts on it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // SQLite accepts text in a numeric column, so the bad balance is stored and comes to light
        // only when it is read.
        command.CommandText = "UPDATE users SET balance = 'abc'";
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public async Task A_refused_database_is_logged_by_name_and_the_game_meets_a_backend_that_refuses_every_request(string kind)
    {
        using var data = new TemporaryDatabase();
        await MakeRefused(kind, data.Path);
        // Taken before the start, to prove later that a refusal does not repair, replace or
        // otherwise write to the player's file.
        var before = await File.ReadAllBytesAsync(data.Path);
        var logs = new ListLoggerProvider();
        using var logging = LoggerFactory.Create(b => b.AddProvider(logs));
        var configuration = Configuration(data.Path);

        await using var server = await GameConfiguration.StartEmbeddedBackendAsync(configuration, logging.CreateLogger("Banknotes"));

        Assert.NotNull(server);
        Assert.Contains(logs.Lines, line => line.Contains("cannot start") && line.Contains(data.Path));
        // The address is written back into the configuration even after a refusal, so the game
        // connects to this server and meets its error.
        Assert.Equal(server.BaseUrl, configuration["Backend:BaseUrl"]);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        // The login fails, so the start scene shows its error panel.
        using var login = await http.PostAsync("/user/auth/", new FormUrlEncodedContent([new("social_net_id", "dummy"), new("id", "1")]));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, login.StatusCode);
        Assert.Contains(data.Path, await login.Content.ReadAsStringAsync());
        Assert.Equal(before, await File.ReadAllBytesAsync(data.Path));
        // The folder holds just the database, so no journal or copy was left beside it.
        Assert.Equal([data.Path], Directory.GetFiles(data.Folder));
    }
}
