/*
 * Checks how picture bytes become textures: first that ImageSniffer tells PNG and JPEG from
 * anything else by their leading bytes, then that GpuResources decodes good bytes and answers bad
 * ones with a placeholder. The texture tests each build their own GpuResources around a
 * CountingLogger, so the warning count belongs to that test alone. A good picture must log no
 * warning and a bad one exactly one.
 */
using Banknotes.Engine.Raylib;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

using Banknotes.WindowTests.Support;

namespace Banknotes.WindowTests.Host;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(NativeInProcessCollection.Name)]
public class PictureBytesTests
{
    // A 2x1 RGBA PNG: one opaque red pixel, one half-transparent blue pixel.
    private static readonly byte[] TinyPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAYAAAD0In+KAAAADklEQVR4nGP4z8AAQg0AD3oDfnfpf5cAAAAASUVORK5CYII=");

    /// <summary>
    /// The first string of each row names the case and is passed on as the assertion message. The
    /// near misses matter most: five bytes of the eight-byte PNG signature, or a JPEG start marker
    /// with nothing after it, must stay Unknown.
    /// </summary>
    public static TheoryData<string, byte[], SniffedImageFormat> Samples => new()
    {
        { "png signature", TinyPng, SniffedImageFormat.Png },
        { "jpeg SOI + APP0", [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10], SniffedImageFormat.Jpeg },
        { "jpeg SOI + EXIF", [0xFF, 0xD8, 0xFF, 0xE1], SniffedImageFormat.Jpeg },
        { "empty", [], SniffedImageFormat.Unknown },
        { "html error page", "<html>404</html>"u8.ToArray(), SniffedImageFormat.Unknown },
        { "gif", "GIF89a"u8.ToArray(), SniffedImageFormat.Unknown },
        { "png cut inside the signature", TinyPng[..5], SniffedImageFormat.Unknown },
        { "lone jpeg SOI", [0xFF, 0xD8], SniffedImageFormat.Unknown },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sniff_ReadsTheMagicBytes(string why, byte[] bytes, SniffedImageFormat expected) =>
        Assert.True(expected == ImageSniffer.Sniff(bytes), why);

    /// <summary>
    /// The last three rows begin like a real picture, so sniffing alone cannot reject them and the
    /// failure has to be caught while decoding. Twenty bytes of the PNG hold the signature and only
    /// part of its header chunk.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "not a picture", "<html>404</html>"u8.ToArray() },
        { "empty", [] },
        { "png signature, truncated body", TinyPng[..20] },
        { "png signature, garbage after it", [.. TinyPng[..8], .. Enumerable.Repeat((byte)0x5A, 64)] },
        { "jpeg marker, garbage after it", [0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3, 4, 5, 6, 7, 8] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void CreateTexture_FromUndecodableBytes_GivesAPlaceholderAndOneLogLine(string why, byte[] bytes)
    {
        var log = new CountingLogger();
        using var resources = new GpuResources(log);
        // Declared after resources, so it is disposed first: using declarations unwind in reverse
        // order.
        using var texture = resources.CreateTexture(bytes, why);
        Assert.True(texture.IsPlaceholder, why);
        // A placeholder still needs a real size, so that code which lays out or divides by it
        // keeps working.
        Assert.True(texture.Width > 0 && texture.Height > 0, why);
        Assert.Equal(1, log.Warnings);
    }

    [Fact]
    public void CreateTexture_FromAJpeg_DecodesIt()
    {
        // The JPEG is encoded here from a plain bitmap. Since JPEG is lossy, only the size is
        // compared afterwards, not the colours.
        using var bitmap = new SkiaSharp.SKBitmap(40, 30);
        bitmap.Erase(new SkiaSharp.SKColor(10, 200, 90));
        using var jpeg = SkiaSharp.SKImage.FromBitmap(bitmap).Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90);
        var bytes = jpeg.ToArray();
        // Checked before decoding, so a wrong format guess shows up as itself and not as a
        // placeholder.
        Assert.Equal(SniffedImageFormat.Jpeg, ImageSniffer.Sniff(bytes));

        var log = new CountingLogger();
        using var resources = new GpuResources(log);
        using var texture = resources.CreateTexture(bytes);
        Assert.False(texture.IsPlaceholder);
        Assert.Equal((40, 30), (texture.Width, texture.Height));
        Assert.Equal(0, log.Warnings);
    }

    [Fact]
    public void CreateTexture_FromAPng_KeepsItsSizeAndLogsNothing()
    {
        var log = new CountingLogger();
        using var resources = new GpuResources(log);
        // Not a using declaration, because the test disposes the texture itself and then inspects
        // what is left of it.
        var texture = resources.CreateTexture(TinyPng);
        Assert.False(texture.IsPlaceholder);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(0, log.Warnings);
        Assert.Equal(1, resources.LiveTextureCount);
        texture.Dispose();
        texture.Dispose(); // twice is harmless
        // Zero after two calls shows that the second Dispose did not lower the count again.
        Assert.Equal(0, resources.LiveTextureCount);
        Assert.True(texture.IsDisposed);
        Assert.Equal(0u, texture.Id);
    }

    /// <summary>
    /// Counts entries of level Warning and above and drops their text. IsEnabled answers true, so
    /// callers that ask first still reach Log.
    /// </summary>
    private sealed class CountingLogger : ILogger
    {
        public int Warnings { get; private set; }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (logLevel >= LogLevel.Warning)
                Warnings++;
        }
    }
}
