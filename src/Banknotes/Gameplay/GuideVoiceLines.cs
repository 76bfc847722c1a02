using System.ComponentModel;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Banknotes.Gameplay;

/// <summary>
/// The guide's voiced lines ("scene{0}_phrase{1}" and the thank-you lines "thx1".."thx3"), spoken by
/// espeak-ng with its Russian voice into WAV files in a cache folder the first time they are needed.
/// Without espeak-ng the lines stay silent; the log says so once.
/// </summary>
public sealed class GuideVoiceLines
{
    public const string Voice = "ru";

    public static readonly IReadOnlyList<(string Name, string Text)> ThankYouLines =
    [
        ("thx1", "Спасибо!"),
        ("thx2", "Благодарю, братан!"),
        ("thx3", "Вот это подарок!"),
    ];

    int _missingLogged;

    readonly string _cacheFolder;
    readonly string _espeak;
    readonly ILogger _logger;

    public GuideVoiceLines(string cacheFolder, ILogger logger, string espeakCommand = "espeak-ng")
    {
        _cacheFolder = cacheFolder;
        _espeak = espeakCommand;
        _logger = logger;
    }

    /// <summary>Every line that has a recording: the guide's phrases, then the thank-you lines.</summary>
    public static IEnumerable<(string Name, string Text)> All() => GuidePhrases.AllVoiced().Concat(ThankYouLines);

    /// <summary>The user's cache folder for the recordings (XDG_CACHE_HOME, else ~/.cache).</summary>
    public static string DefaultCacheFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "banknotes", "voice");
    }

    /// <summary>
    /// Makes sure every line has its WAV file and returns the file of each line by sound name. Lines whose
    /// synthesis failed are left out, so they play silently.
    /// </summary>
    public async Task<IReadOnlyDictionary<string, string>> PrepareAsync(CancellationToken ct = default)
    {
        var files = new Dictionary<string, string>();
        Directory.CreateDirectory(_cacheFolder);
        foreach (var (name, text) in All())
        {
            // The text's hash is part of the file name, so a changed line is spoken anew.
            var path = Path.Combine(_cacheFolder, $"{name}-{ShortHash(text)}.wav");
            if (!File.Exists(path))
            {
                var made = await SynthesiseAsync(text, path, ct).ConfigureAwait(false);
                if (made == Outcome.Missing) return files;
                if (made == Outcome.Failed) continue;
            }
            files[name] = path;
        }
        return files;
    }

    enum Outcome { Made, Failed, Missing }

    async Task<Outcome> SynthesiseAsync(string text, string path, CancellationToken ct)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var start = new ProcessStartInfo(_espeak)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        // The text goes in on standard input, never on the command line.
        foreach (var arg in new[] { "-v", Voice, "-s", "150", "-w", temp, "--stdin" })
            start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start);
            if (process is null) return LogMissing();
            await process.StandardInput.WriteAsync(text).ConfigureAwait(false);
            process.StandardInput.Close();
            var errors = process.StandardError.ReadToEndAsync(ct);
            _ = process.StandardOutput.ReadToEndAsync(ct);
            await process.WaitForExitAsync(ct).ConfigureAwait(false);
            if (process.ExitCode != 0 || !File.Exists(temp) || new FileInfo(temp).Length <= 44)
            {
                _logger.LogWarning("Voice line could not be spoken ({Code}): {Errors}", process.ExitCode, (await errors.ConfigureAwait(false)).Trim());
                TryDelete(temp);
                return Outcome.Failed;
            }
            File.Move(temp, path, overwrite: true);
            return Outcome.Made;
        }
        catch (Win32Exception)
        {
            TryDelete(temp);
            return LogMissing();
        }
    }

    Outcome LogMissing()
    {
        if (Interlocked.Exchange(ref _missingLogged, 1) == 0)
            _logger.LogWarning("espeak-ng was not found: the guide's voice lines are silent");
        return Outcome.Missing;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string ShortHash(string text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Voice + "\n" + text)))[..10].ToLowerInvariant();
}
