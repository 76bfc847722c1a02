namespace Banknotes.LocalBackend.Storage;

/// <summary>The database file cannot be used; the file is left as it was. The message, one line, names the file.</summary>
public sealed class DatabaseRefusedException(string path, string reason, Exception? inner = null)
    : Exception($"The local backend's database \"{path}\" {reason.ReplaceLineEndings(" ")}; the file was left as it is.", inner)
{
    public string DatabasePath { get; } = path;
}
