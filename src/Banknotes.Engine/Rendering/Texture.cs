/*
 * Dispose calls the subclass's Free and ignores repeat calls; the flag is set first, so a Free
 * that throws is not run again.
 */
namespace Banknotes.Engine.Rendering;

/// <summary>A picture the host can draw. Dispose frees it.</summary>
public abstract class Texture : IDisposable
{
    protected Texture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Free();
        GC.SuppressFinalize(this);
    }

    protected abstract void Free();
}
