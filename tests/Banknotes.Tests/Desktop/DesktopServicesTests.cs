/*
 * Covers the desktop services that open links, name the player from the system account, keep
 * install ids and sign id tokens. The link test starts a real child process through a small shell
 * script and reads what it was given. The others run in memory, with a settings store or a fixed
 * clock passed in, so their results do not depend on the machine.
 */
using Banknotes.Desktop.Services;
using Banknotes.Engine.Storage;
using Banknotes.Tests.Support;

namespace Banknotes.Tests.Desktop;

public class DesktopServicesTests
{
    /// <summary>
    /// Being absolute is not enough, since `file:`, `javascript:` and `ftp:` addresses are absolute
    /// too; the scheme decides. Empty and null input give false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Url_opener_takes_only_absolute_http_and_https(string? url, bool allowed) =>
        Assert.Equal(allowed, XdgUrlOpener.IsAllowed(url));

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Url_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        var dir = Directory.CreateTempSubdirectory("banknotes-opener-");
        try
        {
            // A stand-in browser that writes its arguments, one per line.
            var script = Path.Combine(dir.FullName, "browser.sh");
            var output = Path.Combine(dir.FullName, "args.txt");
            // The quoted `$@` keeps each argument whole and prints it on its own line, so an
            // address split at its spaces would show up as several lines.
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do echo \"$a\" >> '{output}'; done\n");
            // The script is started as a program, which needs the execute bit.
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var opener = new XdgUrlOpener(Microsoft.Extensions.Logging.Abstractions.NullLogger<XdgUrlOpener>.Instance, script);

            // The address holds a space, `;`, `&` and `$( )`, which a shell would split or run.
            // Passed as one argument, only the spaces change, to `%20`.
            Assert.True(opener.Open("https://example.org/a b;touch x&y=$(id)"));
            Assert.False(opener.Open("file:///etc/passwd"));
            // The browser runs as its own process: wait (generously, the machine may be busy) for its whole line.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The file can exist before its line is complete, so the loop also waits for the
            // closing line break.
            while (DateTime.UtcNow < deadline && !(File.Exists(output) && File.ReadAllText(output).EndsWith('\n')))
                Thread.Sleep(20);
            var lines = File.ReadAllLines(output);
            Assert.Single(lines);
            Assert.StartsWith("https://example.org/a%20b;touch%20x&y=$(id)", lines[0]);
            Assert.False(File.Exists(Path.Combine(dir.FullName, "x")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The full name is the fifth passwd field up to its first comma, so "Anna Smirnova,,," splits
    /// into Anna and Smirnova. An empty field falls back to the login, a single word gives no
    /// family name, and a line of another account is ignored, as for eve.
    /// </summary>
    [Theory]
    [InlineData("anna", "anna:x:1000:1000:Anna Smirnova,,,:/home/anna:/bin/bash", "Anna Smirnova", "Anna", "Smirnova")]
    [InlineData("bob", "bob:x:1001:1001::/home/bob:/bin/sh", "bob", "bob", null)]
    [InlineData("root", "root:x:0:0:root:/root:/bin/bash", "root", "root", null)]
    [InlineData("eve", "other:x:1:1:Other Person:/:/bin/sh", "eve", "eve", null)]
    public void Account_names_come_from_the_system_user(string login, string passwd, string display, string? given, string? family) =>
        Assert.Equal(new SystemUserNames(display, given, family), SystemUserNames.From(login, passwd));

    [Fact]
    public void Install_ids_are_random_kept_and_distinct()
    {
        var store = new MemorySettingsStore();
        var identity = new InstallIdentity(store);
        var device = identity.DeviceId;
        // A second identity over the same store reads the saved ids back, while a new store gets
        // new ones. The three ids must also differ from each other.
        Assert.Equal(device, new InstallIdentity(store).DeviceId);
        Assert.Equal(identity.PushToken, new InstallIdentity(store).PushToken);
        Assert.NotEqual(device, new InstallIdentity(new MemorySettingsStore()).DeviceId);
        Assert.Equal(3, new[] { device, identity.AccountId, identity.PushToken }.Distinct().Count());
        Assert.Matches("^[0-9a-f]{32}$", device);
    }

    [Fact]
    public void Id_token_carries_subject_audience_and_expiry_under_its_signature()
    {
        var now = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
        var token = new IdTokenSigner("key-key-key", "aud-1", TimeSpan.FromMinutes(10), new ManualTimeProvider(now)).Sign("u1", "Ann Lee", "Ann", "Lee");
        var parts = token.Split('.');
        Assert.Equal(3, parts.Length);
        var payload = System.Text.Json.JsonDocument.Parse(FromBase64Url(parts[1])).RootElement;
        Assert.Equal("u1", payload.GetProperty("sub").GetString());
        Assert.Equal("aud-1", payload.GetProperty("aud").GetString());
        // Expiry is the signing time plus the ten-minute lifetime, 600 seconds, exact because the
        // clock is fixed.
        Assert.Equal(now.ToUnixTimeSeconds() + 600, payload.GetProperty("exp").GetInt64());
        // The signature covers the first two parts as sent, still encoded and joined by a dot, so
        // it is recomputed from the token's own text.
        var expected = System.Security.Cryptography.HMACSHA256.HashData("key-key-key"u8.ToArray(), System.Text.Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        Assert.Equal(expected, FromBase64Url(parts[2]));
    }

    private static byte[] FromBase64Url(string s)
    {
        // Base64url uses `-` and `_` and drops the padding, which `Convert` insists on. A 32-byte
        // signature has 43 characters: 43 % 4 is 3, so one `=` is added. The outer `% 4` keeps a
        // length that is already a multiple of four from gaining four.
        s = s.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(s.PadRight(s.Length + (4 - s.Length % 4) % 4, '='));
    }
}
