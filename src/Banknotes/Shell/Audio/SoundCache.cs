namespace Banknotes.Shell.Audio;

/// <summary>
/// Makes the synthesised sounds once into a cache folder and hands out their paths. Files are
/// written whole and moved into place, so one that exists is complete and is reused.
/// </summary>
public sealed class SoundCache
{
    // Raise when a sound changes, so old cached files are not reused.
    private const int Version = 1;

    private readonly string _folder;

    public SoundCache(string folder) => _folder = Path.Combine(folder, $"v{Version}");

    /// <summary>The default cache folder: XDG_CACHE_HOME, else ~/.cache, under "banknotes/sounds".</summary>
    public static string DefaultFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "banknotes", "sounds");
    }

    /// <summary>The path of a sound's WAV file, made when missing.</summary>
    public string PathOf(string name)
    {
        var path = Path.Combine(_folder, name + ".wav");
        if (File.Exists(path))
            return path;
        var samples = SoundSynth.Make(name);

        Directory.CreateDirectory(_folder);
        // Write beside and move, so a half-written file is never taken for a finished one.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllBytes(temp, WavWriter.Encode(samples, SoundSynth.SampleRate));
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
