namespace Banknotes.Engine;

public sealed class EngineOptions
{
    /// <summary>The settings file; the user's config folder when not set.</summary>
    public string? SettingsPath { get; set; }
    public WorldOptions World { get; set; } = new();
}
