using System.Diagnostics;

namespace Banknotes.LocalBackend.Tests.Support;

/// <summary>
/// Makes a file that this process cannot open for writing: read-only permissions, and for a privileged
/// process (which ignores them) the file system's immutable flag as well.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class ReadOnlyFile
{
    private const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode Writable = ReadOnly | UnixFileMode.UserWrite;

    public static void Make(string path)
    {
        File.SetUnixFileMode(path, ReadOnly);
        if (Environment.IsPrivilegedProcess) Chattr("+i", path);
    }

    public static void Undo(string path)
    {
        if (Environment.IsPrivilegedProcess) Chattr("-i", path);
        File.SetUnixFileMode(path, Writable);
    }

    /// <summary>Why no read-only file can be made here, or null when one can.</summary>
    public static string? Unavailable()
    {
        var folder = Directory.CreateTempSubdirectory("banknotes-readonly-").FullName;
        var path = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(path, "probe");
            Make(path);
            try
            {
                using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
                return "this process can write a file whatever its permissions and flags";
            }
            catch (UnauthorizedAccessException)
            {
                return null;
            }
            finally
            {
                Undo(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return "no read-only file can be made: " + e.Message;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Chattr(string flag, string path)
    {
        var info = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        info.ArgumentList.Add(flag);
        info.ArgumentList.Add(path);
        Process? process;
        try
        {
            process = Process.Start(info);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("chattr cannot be run: " + e.Message, e);
        }
        using (process)
        {
            var error = process!.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} failed: {error.Trim()}");
        }
    }
}

/// <summary>A fact that needs a file this process cannot write; skipped where none can be made.</summary>
internal sealed class ReadOnlyFileFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(() =>
        OperatingSystem.IsWindows() ? "read-only files are made with Unix permissions" : ReadOnlyFile.Unavailable());

    public ReadOnlyFileFactAttribute()
    {
        if (Reason.Value is { } reason) Skip = reason;
    }
}
