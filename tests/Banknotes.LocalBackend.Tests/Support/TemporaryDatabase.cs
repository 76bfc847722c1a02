namespace Banknotes.Testing;

/// <summary>
/// A fresh file for the local backend's database in a temporary folder of its own, never the user's;
/// the folder goes on dispose. Linked into every project that starts a local backend.
/// </summary>
internal sealed class TemporaryDatabase : IDisposable
{
    public TemporaryDatabase()
    {
        Folder = Directory.CreateTempSubdirectory("banknotes-db-").FullName;
        Path = System.IO.Path.Combine(Folder, "backend.db");
    }

    public string Folder { get; }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A child still holding the file ends soon; the folder is temporary anyway.
        }
    }
}
