using System.Numerics;

namespace Banknotes.Engine;

public sealed class WorldOptions
{
    /// <summary>The reference canvas every position and size is given in.</summary>
    public Vector2 CanvasSize { get; init; } = new(1080, 1920);

    /// <summary>Install the main-thread context and R3 providers as process defaults.</summary>
    public bool InstallGlobals { get; init; } = true;
}
