using System.Runtime.InteropServices;

namespace Banknotes.Benchmarks.Host;

/// <summary>Sets a variable in the native environment, where GLFW reads DISPLAY (the managed copy is not enough).</summary>
internal static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows())
            SetEnv(name, value, 1);
    }
}
