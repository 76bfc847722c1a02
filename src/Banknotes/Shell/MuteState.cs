namespace Banknotes.Shell;

/// <summary>A stored sound switch; the stored integers have the same meaning.</summary>
public enum MuteState
{
    Unmuted = 0,
    Muted = 1,
}
