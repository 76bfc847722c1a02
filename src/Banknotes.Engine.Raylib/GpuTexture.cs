using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// A picture on the GPU. It may be decoded on any thread; the upload then waits for the first use on the
/// render thread, and a dispose from another thread is carried out there at the next frame.
/// </summary>
public sealed class GpuTexture : IDisposable
{
    private readonly GpuResources _owner;
    private Image _pending;
    private bool _hasPending;
    private Texture2D _texture;
    private int _disposed;

    internal GpuTexture(GpuResources owner, Image decoded, bool isPlaceholder)
    {
        _owner = owner;
        _pending = decoded;
        _hasPending = true;
        Width = decoded.Width;
        Height = decoded.Height;
        IsPlaceholder = isPlaceholder;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsPlaceholder { get; }
    public bool IsDisposed => Volatile.Read(ref _disposed) != 0;

    /// <summary>The GL id, uploading first when needed. Render thread only; 0 once disposed.</summary>
    public uint Id
    {
        get
        {
            if (IsDisposed)
                return 0;
            if (_hasPending)
                Upload();
            return _texture.Id;
        }
    }

    internal Texture2D Handle => _texture;

    private void Upload()
    {
        lock (this)
        {
            if (!_hasPending)
                return;
            _texture = Rl.LoadTextureFromImage(_pending);
            // Pictures are mostly drawn smaller than their pixels (the window shows the canvas scaled
            // down): the reduced levels keep them from shimmering, as a larger canvas scaled down did.
            Rl.GenTextureMipmaps(ref _texture);
            Rl.SetTextureFilter(_texture, TextureFilter.Bilinear);
            Rl.UnloadImage(_pending);
            _hasPending = false;
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _owner.Release(this);
    }

    /// <summary>Frees what this texture holds. Render thread only.</summary>
    internal void Free()
    {
        lock (this)
        {
            if (_hasPending)
            {
                Rl.UnloadImage(_pending);
                _hasPending = false;
            }
            if (_texture.Id != 0)
            {
                Rl.UnloadTexture(_texture);
                _texture = default;
            }
        }
    }
}
