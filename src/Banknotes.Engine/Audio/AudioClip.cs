/*
 * Holds a sound's name and length and frees it at most once: Dispose sets IsDisposed before it
 * calls Free, which a subclass overrides to release its own resources.
 */
namespace Banknotes.Engine.Audio;

/// <summary>A loaded sound. Hosts subclass it; Dispose frees it.</summary>
public abstract class AudioClip : IDisposable
{
    protected AudioClip(string name, float durationSeconds)
    {
        Name = name;
        Duration = durationSeconds;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Free();
        GC.SuppressFinalize(this);
    }

    protected virtual void Free() { }
}
