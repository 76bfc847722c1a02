/*
 * Checks how LocalBackendOptions.FromConfiguration turns configuration into options. The tests
 * build a configuration, in memory or from the settings file, and look at the bound result; no
 * server is started. Values come from the LocalBackend section, with a signing key and the Google
 * client id also read from outside it.
 */
using Microsoft.Extensions.Configuration;

namespace Banknotes.LocalBackend.Tests;

public class OptionsTests
{
    [Fact]
    public void Options_bind_from_the_section_and_share_the_games_signing_settings()
    {
        // The values are text, so binding also has to parse them: "00:00:30" into 30 seconds and
        // "0.25" into a number. The last two keys stand outside the LocalBackend section.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["LocalBackend:AllowDeveloperLogin"] = "true",
            ["LocalBackend:TournamentPeriod"] = "00:00:30",
            ["LocalBackend:Faults:ServerErrorShare"] = "0.25",
            ["LocalBackend:GiftCode"] = "GIFT",
            ["SignIn:SigningKey"] = "shared-key",
            ["GoogleWebClientId"] = "client-id",
        }).Build();

        var options = LocalBackendOptions.FromConfiguration(configuration);

        Assert.True(options.AllowDeveloperLogin);
        Assert.Equal(TimeSpan.FromSeconds(30), options.TournamentPeriod);
        Assert.Equal(0.25, options.Faults.ServerErrorShare);
        Assert.Equal("GIFT", options.GiftCode);
        Assert.Equal("shared-key", options.SigningKey);
        Assert.Equal("client-id", options.GoogleWebClientId);
    }

    [Fact]
    public void Own_signing_settings_win_over_the_games()
    {
        // Both keys are present, so only their precedence decides which one comes out.
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["LocalBackend:SigningKey"] = "own",
            ["SignIn:SigningKey"] = "shared-key",
        }).Build();
        Assert.Equal("own", LocalBackendOptions.FromConfiguration(configuration).SigningKey);
    }

    [Fact]
    public void Faults_and_the_developer_login_are_off_by_default_and_the_host_is_loopback()
    {
        // Nothing is configured, so what comes out are the defaults alone.
        var options = LocalBackendOptions.FromConfiguration(new ConfigurationBuilder().Build());
        Assert.Equal(TimeSpan.Zero, options.Faults.Latency);
        Assert.Equal(0, options.Faults.ServerErrorShare);
        Assert.Equal(0, options.Faults.MalformedJsonShare);
        Assert.Equal(0, options.Faults.DroppedSocketShare);
        Assert.False(options.AllowDeveloperLogin);
        Assert.Equal("127.0.0.1", options.Host);
        Assert.Null(options.GiftCode);
    }
    [Fact]
    public void Connection_bounds_bind_from_the_section_and_the_shipped_settings_leave_them_to_the_open_file_limit()
    {
        var set = LocalBackendOptions.FromConfiguration(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["LocalBackend:MaxConnections"] = "300",
            ["LocalBackend:MaxRealtimeConnections"] = "200",
        }).Build());
        Assert.Equal((300, 200), (set.MaxConnections, set.MaxRealtimeConnections));

        // AddJsonFile without its optional flag throws when the file is missing, so
        // localbackend.settings.json has to lie beside the test assembly.
        var shipped = LocalBackendOptions.FromConfiguration(new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "localbackend.settings.json")).Build());
        // Null means not set, which is not the same as a bound of zero.
        Assert.Null(shipped.MaxConnections);
        Assert.Null(shipped.MaxRealtimeConnections);
    }
}
