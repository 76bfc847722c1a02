using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Banknotes.Engine.Raylib;

/// <summary>
/// Creates textures from picture bytes and frees GPU objects on the render thread. Bytes that are not a
/// PNG or JPEG, or that fail to decode, give a placeholder and one log line; they never throw.
/// </summary>
public sealed class GpuResources : IDisposable
{
    private static readonly Color PlaceholderDark = new(11, 42, 32, 255);
    private static readonly Color PlaceholderLight = new(143, 184, 166, 255);

    private readonly ILogger _logger;
    private readonly ConcurrentQueue<GpuTexture> _toFree = new();
    private readonly HashSet<GpuTexture> _live = new();
    // No thread owns a GL context until the window binds one; until then nothing is uploaded.
    private int _renderThreadId = -1;

    public GpuResources(ILogger logger) => _logger = logger;

    /// <summary>Marks the calling thread as the one that owns the GL context.</summary>
    public void BindRenderThread() => _renderThreadId = Environment.CurrentManagedThreadId;

    public bool OnRenderThread => Environment.CurrentManagedThreadId == _renderThreadId;

    public int LiveTextureCount
    {
        get { lock (_live) return _live.Count; }
    }

    /// <summary>
    /// Pixels of the live textures at 4 bytes each, with their reduced levels (a third more): what they take
    /// in video memory (in RAM under a software GL).
    /// </summary>
    public long LiveTextureBytes
    {
        get
        {
            long sum = 0;
            lock (_live)
                foreach (var t in _live) sum += (long)t.Width * t.Height * 4 * 4 / 3;
            return sum;
        }
    }

    public GpuTexture CreateTexture(ReadOnlySpan<byte> bytes, string? description = null)
    {
        var format = ImageSniffer.Sniff(bytes);
        var fileType = ImageSniffer.FileType(format);
        if (fileType is null)
        {
            _logger.LogWarning("Picture {Description} is neither PNG nor JPEG ({Length} bytes); showing a placeholder",
                description ?? "from bytes", bytes.Length);
            return Track(new GpuTexture(this, Placeholder(), isPlaceholder: true));
        }
        var image = Decode(fileType, bytes);
        if (image.Width <= 0 || image.Height <= 0 || !HasData(image))
        {
            if (HasData(image))
                Rl.UnloadImage(image);
            _logger.LogWarning("Picture {Description} could not be decoded as {Format} ({Length} bytes); showing a placeholder",
                description ?? "from bytes", format, bytes.Length);
            return Track(new GpuTexture(this, Placeholder(), isPlaceholder: true));
        }
        var texture = Track(new GpuTexture(this, image, isPlaceholder: false));
        if (OnRenderThread)
            _ = texture.Id; // upload now while the context is current
        return texture;
    }

    /// <summary>A texture from raw RGBA pixels, for art painted in code.</summary>
    public unsafe GpuTexture CreateTextureFromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        var image = Rl.GenImageColor(width, height, new Color(0, 0, 0, 0));
        rgba[..(width * height * 4)].CopyTo(new Span<byte>(image.Data, width * height * 4));
        var texture = Track(new GpuTexture(this, image, isPlaceholder: false));
        if (OnRenderThread)
            _ = texture.Id;
        return texture;
    }

    /// <summary>Frees textures disposed since the last frame. Called by the host on the render thread.</summary>
    public void FreePending()
    {
        while (_toFree.TryDequeue(out var texture))
            texture.Free();
    }

    internal void Release(GpuTexture texture)
    {
        lock (_live)
            _live.Remove(texture);
        if (OnRenderThread)
            texture.Free();
        else
            _toFree.Enqueue(texture);
    }

    private GpuTexture Track(GpuTexture texture)
    {
        lock (_live)
            _live.Add(texture);
        return texture;
    }

    private static unsafe bool HasData(Image image) => image.Data != null;

    private static unsafe Image Decode(string fileType, ReadOnlySpan<byte> bytes)
    {
        Span<byte> type = stackalloc byte[8];
        var n = System.Text.Encoding.ASCII.GetBytes(fileType, type);
        type[n] = 0;
        fixed (byte* data = bytes)
        fixed (byte* typePtr = type)
            return Rl.LoadImageFromMemory((sbyte*)typePtr, data, bytes.Length);
    }

    private static Image Placeholder() => Rl.GenImageChecked(64, 64, 16, 16, PlaceholderDark, PlaceholderLight);

    public void Dispose()
    {
        FreePending();
        GpuTexture[] live;
        lock (_live)
        {
            live = _live.ToArray();
            _live.Clear();
        }
        foreach (var texture in live)
            texture.Free();
    }
}
