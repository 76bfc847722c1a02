using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Banknotes.Engine.Storage;

/// <summary>
/// Settings in one JSON file, written atomically: the new content goes to a temporary file in the same
/// folder, is flushed to disk, then renamed over the old one, so a crash leaves either the old or the
/// new file, never half of one. Saves run one at a time, each through its own temporary file, and the
/// temporary files that a killed process left behind are removed when the store loads. A file that
/// cannot be read is reported and replaced by an empty store.
/// </summary>
public sealed class JsonSettingsStore : ISettingsStore
{
    private readonly object _gate = new();
    private readonly object _saveGate = new();
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly ILogger _logger;
    private bool _dirty;

    public JsonSettingsStore(string path, ILogger<JsonSettingsStore>? logger = null)
    {
        FilePath = path;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
        Load();
    }

    /// <summary>The default file: $XDG_CONFIG_HOME/banknotes/settings.json, else ~/.config/banknotes/settings.json.</summary>
    public static string DefaultPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home ? home : Path.GetTempPath(), ".config");
        return Path.Combine(root, "banknotes", "settings.json");
    }

    public string FilePath { get; }
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    /// <summary>Hook for tests: called after the temporary file is written, before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    private void Load()
    {
        RemoveStaleTemporaryFiles();
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("The settings file does not hold an object");
            foreach (var (k, v) in obj) _values[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _values.Clear();
            _logger.LogError("Settings file {Path} is corrupt ({Message}); starting with empty settings", FilePath, e.Message);
            try
            {
                // Keep the bad file to look at later; the next save writes a good one.
                File.Copy(FilePath, FilePath + ".corrupt", overwrite: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    // Temporary files of saves that never finished (the process was killed between writing and renaming).
    // A file that another live process still holds open is its save in progress and is left alone.
    private void RemoveStaleTemporaryFiles()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        if (!Directory.Exists(dir)) return;
        string[] stale;
        try
        {
            stale = Directory.GetFiles(dir, TemporaryPrefix + "*" + TemporarySuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var file in stale)
        {
            try
            {
                using (new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
                File.Delete(file);
                _logger.LogInformation("Removed the unfinished settings save {File}", Path.GetFileName(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use or not ours to remove: the next load tries again.
            }
        }
    }

    private string TemporaryPrefix => "." + Path.GetFileName(FilePath) + ".";

    private const string TemporarySuffix = ".tmp";

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v is JsonValue jv)
            {
                if (jv.TryGetValue<int>(out var i)) return i;
                if (jv.TryGetValue<double>(out var d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            }
            return defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<double>(out var d)) return (float)d;
            return defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue<string>(out var s)) return s;
            return defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    private void Set(string key, JsonNode node)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = node;
            _dirty = true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    public void Save()
    {
        // One save at a time: the snapshot taken last is the one written last, so the file always ends
        // with the newest values, whichever thread saves.
        lock (_saveGate)
        {
            string json;
            lock (_gate)
            {
                if (!_dirty && File.Exists(FilePath)) return;
                var obj = new JsonObject();
                foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
                json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                _dirty = false;
            }
            try
            {
                WriteAtomically(json);
            }
            catch
            {
                lock (_gate) _dirty = true;
                throw;
            }
        }
    }

    private void WriteAtomically(string json)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        // Each save has a file of its own, so another process saving the same store never shares it.
        var tmp = Path.Combine(dir, TemporaryPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N") + TemporarySuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs))
            {
                w.Write(json);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(tmp);
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }
}
