namespace Banknotes.Engine.Raylib;

public enum SniffedImageFormat
{
    Unknown,
    Png,
    Jpeg,
}

/// <summary>Tells PNG from JPEG by the first bytes, whatever a URL or a header claimed.</summary>
public static class ImageSniffer
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static SniffedImageFormat Sniff(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(PngSignature))
            return SniffedImageFormat.Png;
        // SOI marker followed by the start of another marker.
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
            return SniffedImageFormat.Jpeg;
        return SniffedImageFormat.Unknown;
    }

    /// <summary>The file type raylib's decoder expects for a format, or null when it has none.</summary>
    public static string? FileType(SniffedImageFormat format) => format switch
    {
        SniffedImageFormat.Png => ".png",
        SniffedImageFormat.Jpeg => ".jpg",
        _ => null,
    };
}
