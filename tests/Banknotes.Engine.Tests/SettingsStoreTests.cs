/*
 * Exercises the JSON settings store against real files: round trips, failed and interrupted saves,
 * parallel saves, corrupt content, saving at quit and the default path. A test typically writes
 * with one store and reads with a second one on the same path, since only a fresh store proves
 * what reached the disk. The `BeforeReplace` hook, called between writing the temporary file and
 * replacing the real one, is where failures are staged. xUnit makes a new instance per test, so
 * each has its own folder, which `Dispose` removes.
 */
using Banknotes.Engine.Storage;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Banknotes.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "banknotes-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Ends in the same subfolder and file name as the default path, so one test can use `_dir` as
    /// the config folder and compare directly.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "banknotes", "settings.json");

    public void Dispose()
    {
        // The folder is missing when a test never saved, and deleting a missing folder would
        // throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_save_and_a_new_store()
    {
        var a = new JsonSettingsStore(FilePath);
        a.SetInt("GREETINGS_COUNT42", 3);
        a.SetFloat("volume", 0.25f);
        a.SetString("GREETINGS_SCENE_BG42", "/media/bg.png");
        a.SetString("gone", "x");
        a.DeleteKey("gone");
        Assert.False(File.Exists(FilePath));     // nothing written before Save
        a.Save();
        var b = new JsonSettingsStore(FilePath);
        Assert.Equal(3, b.GetInt("GREETINGS_COUNT42"));
        Assert.Equal(0.25f, b.GetFloat("volume"));
        Assert.Equal("/media/bg.png", b.GetString("GREETINGS_SCENE_BG42"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal("", b.GetString("GREETINGS_COUNT42"));   // a number is not a text
    }

    [Fact]
    public void A_crash_while_writing_leaves_the_last_good_file()
    {
        var a = new JsonSettingsStore(FilePath);
        a.SetInt("POLICY_ACCEPTED", 1);
        a.Save();
        a.SetInt("POLICY_ACCEPTED", 2);
        a.SetString("REVIEW_SESSION_NUMBER", "5");
        a.BeforeReplace = tmp =>
        {
            // The new content is complete on disk in the temporary file, the real file untouched.
            Assert.Contains("REVIEW_SESSION_NUMBER", File.ReadAllText(tmp));
            // Stops the save at its most delicate point: new content written, old file not yet
            // replaced.
            throw new IOException("power cut");
        };
        Assert.Throws<IOException>(a.Save);
        Assert.True(a.HasUnsavedChanges);        // kept for the next save

        var afterCrash = new JsonSettingsStore(FilePath);
        Assert.Equal(1, afterCrash.GetInt("POLICY_ACCEPTED"));
        Assert.False(afterCrash.HasKey("REVIEW_SESSION_NUMBER"));
        // A failed save that gets to handle its exception removes its temporary file, leaving one
        // file.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!));

        // With the hook gone the same store saves again, and the value 2 it kept in memory reaches
        // the disk.
        a.BeforeReplace = null;
        a.Save();
        Assert.Equal(2, new JsonSettingsStore(FilePath).GetInt("POLICY_ACCEPTED"));
    }

    [Fact]
    public void A_save_killed_before_its_rename_leaves_nothing_behind_at_the_next_load()
    {
        var a = new JsonSettingsStore(FilePath);
        a.SetInt("POLICY_ACCEPTED", 1);
        a.Save();
        var dir = Path.GetDirectoryName(FilePath)!;
        var left = new List<string>();
        a.SetInt("POLICY_ACCEPTED", 2);
        a.BeforeReplace = tmp =>
        {
            left.Add(tmp);
            // The store deletes its temporary file when the hook throws, which a killed process
            // could not do. The copy survives that clean-up and is moved back below to stage the
            // kill.
            File.Copy(tmp, tmp + ".copy");
            throw new IOException("killed");
        };
        Assert.Throws<IOException>(a.Save);
        Assert.Throws<IOException>(a.Save);

        // What a kill -9 leaves: the complete temporary file of each save, never renamed.
        Assert.Equal(2, left.Distinct().Count());
        foreach (var tmp in left) File.Move(tmp + ".copy", tmp);
        // This file and the next have names close to a leftover's but are not leftovers, so the
        // clean-up at load must spare them.
        File.WriteAllText(Path.Combine(dir, "settings.json.corrupt"), "{");
        File.WriteAllText(Path.Combine(dir, "notes.tmp"), "mine");

        var afterKill = new JsonSettingsStore(FilePath);

        Assert.Equal(1, afterKill.GetInt("POLICY_ACCEPTED"));
        Assert.Equal(
            new[] { "notes.tmp", "settings.json", "settings.json.corrupt" },
            Directory.GetFiles(dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray<string>());
    }

    [Fact]
    public void Saves_from_many_threads_all_succeed_and_the_file_ends_with_every_value()
    {
        var store = new JsonSettingsStore(FilePath);
        const int threads = 8;
        const int rounds = 40;
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        // Holds the threads until all 8 have arrived, so that their saves really overlap.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < rounds; i++)
            {
                try
                {
                    store.SetInt("thread" + t, i);
                    store.Save();
                }
                catch (Exception e)
                {
                    // An exception that escapes a thread would end the test process, so it is
                    // collected here and checked after the joins.
                    failures.Enqueue(e);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(failures);
        var reread = new JsonSettingsStore(FilePath);
        // Each thread writes its own key and ends on 39. The default of -1 keeps a lost key apart
        // from a stored number.
        for (var t = 0; t < threads; t++) Assert.Equal(rounds - 1, reread.GetInt("thread" + t, -1));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
    }

    /// <summary>
    /// Puts the level's name at the start of each line, which lets a test look for "Error" as a
    /// prefix.
    /// </summary>
    private sealed class ListLogger : ILogger<JsonSettingsStore>
    {
        public List<string> Lines { get; } = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel l, EventId id, TState s, Exception? e, Func<TState, Exception?, string> f) => Lines.Add(l + " " + f(s, e));
    }

    /// <summary>
    /// Three ways to be unreadable: an object cut off before its brace, valid JSON that is not an
    /// object, and text that is no JSON. The first holds a complete key and value, yet the store
    /// must come up without it.
    /// </summary>
    [Theory]
    [InlineData("{\"POLICY_ACCEPTED\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_reported_and_replaced_by_an_empty_store(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);
        var log = new ListLogger();
        var store = new JsonSettingsStore(FilePath, log);
        Assert.False(store.HasKey("POLICY_ACCEPTED"));
        Assert.Contains(log.Lines, l => l.StartsWith("Error") && l.Contains("corrupt"));
        // The store has to stay usable after the bad load, and its save must replace the corrupt
        // file with a readable one.
        store.SetInt("is_sound_muted", 1);
        store.Save();
        Assert.Equal(1, new JsonSettingsStore(FilePath).GetInt("is_sound_muted"));
    }

    [Fact]
    public void Unsaved_changes_are_written_when_the_program_quits()
    {
        var path = FilePath;
        using (var s = new TestScene(c => c.AddSingleton<ISettingsStore>(_ => new JsonSettingsStore(path))))
        {
            s.Host.Services.GetRequiredService<ISettingsStore>().SetInt("is_music_muted", 1);
            // Nothing calls `Save` here; the quit notice alone has to write the change.
            s.World.NotifyQuit();
        }
        Assert.Equal(1, new JsonSettingsStore(path).GetInt("is_music_muted"));
    }

    [Fact]
    public void The_default_file_is_under_the_config_folder()
    {
        // The variable belongs to the whole process, so it is put back in `finally`; a null old
        // value removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _dir);
            Assert.Equal(FilePath, JsonSettingsStore.DefaultPath());
            // A relative path is ignored and the `.config` folder is used. The test compares the
            // ending alone, as the part before it depends on the user's home.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "relative/not/allowed");
            Assert.EndsWith(Path.Combine(".config", "banknotes", "settings.json"), JsonSettingsStore.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", old);
        }
    }
}
