namespace Banknotes.WindowTests.Support;

/// <summary>Assemblies the window tests run as child processes; both are copied next to the tests.</summary>
public static class Programs
{
    /// <summary>The game program.</summary>
    public static string Desktop => Existing("Banknotes.Desktop.dll");

    /// <summary>This test project run as a program that shows one fixed scene (see TestScenes).</summary>
    public static string SceneApp => Existing("Banknotes.WindowTests.dll");

    private static string Existing(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, file);
        return File.Exists(path) ? path : throw new FileNotFoundException("Build the solution first.", path);
    }
}
