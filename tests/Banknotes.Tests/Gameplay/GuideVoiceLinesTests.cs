/*
 * Checks that the guide's spoken lines are made into WAV files once, reused by later instances and
 * left silent when the synthesiser is missing. Each test works in a temporary folder of its own,
 * which Dispose deletes.
 */
using Banknotes.Gameplay;
using Microsoft.Extensions.Logging;

namespace Banknotes.Tests.Gameplay;

public sealed class GuideVoiceLinesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps one test from finding
    /// another's files.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "voice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    sealed class ListLogger : ILogger
    {
        public readonly List<string> Lines = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // The lock keeps the list intact if lines are logged from several threads.
            lock (Lines) Lines.Add(formatter(state, exception));
        }
    }

    [Fact]
    public async Task Speaks_every_line_once_into_wav_files_and_reuses_them()
    {
        // This instance uses the default synthesiser, so the machine running the test needs one
        // installed.
        var lines = new GuideVoiceLines(_folder, new ListLogger());
        var files = await lines.PrepareAsync();

        Assert.Equal(GuideVoiceLines.All().Select(l => l.Name).Order(), files.Keys.Order());
        var wav = await File.ReadAllBytesAsync(files["scene1_phrase1"]);
        // A WAV file starts with RIFF, then a four-byte size, then WAVE at byte 8.
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        Assert.True(wav.Length > 4000, "a spoken phrase lasts more than a few samples");

        var stamp = File.GetLastWriteTimeUtc(files["thx2"]);
        // With a synthesiser path that does not exist, the second instance can only return the
        // same files by finding them on disk; the unchanged write time shows they were not
        // rewritten.
        var again = await new GuideVoiceLines(_folder, new ListLogger(), "/nonexistent/espeak").PrepareAsync();
        Assert.Equal(files, again);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(again["thx2"]));
    }

    [Fact]
    public async Task Missing_synthesiser_leaves_the_lines_silent()
    {
        var logger = new ListLogger();
        var lines = new GuideVoiceLines(_folder, logger, "/nonexistent/espeak-ng");
        Assert.Empty(await lines.PrepareAsync());
        // The second call must stay empty without logging again, which is why a single log line is
        // expected at the end.
        Assert.Empty(await lines.PrepareAsync());
        Assert.Empty(Directory.GetFiles(_folder));
        Assert.Equal("espeak-ng was not found: the guide's voice lines are silent", Assert.Single(logger.Lines));
    }
}
