using System.Buffers.Binary;

namespace Banknotes.Engine.Rendering;

/// <summary>Textures for headless runs: only the size is read, from the PNG or JPEG header.</summary>
public sealed class HeadlessTextureFactory : ITextureFactory
{
    public Texture FromBytes(ReadOnlySpan<byte> encoded) =>
        TryReadSize(encoded, out int w, out int h) ? new HeadlessTexture(w, h, true) : new HeadlessTexture(1, 1, false);

    public Texture FromRgba(ReadOnlySpan<byte> rgba, int width, int height) => new HeadlessTexture(width, height, true);

    /// <summary>Reads the pixel size from a PNG or JPEG header.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        // PNG: signature, then the IHDR chunk with width and height.
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47)
        {
            width = (int)BinaryPrimitives.ReadUInt32BigEndian(b.Slice(16, 4));
            height = (int)BinaryPrimitives.ReadUInt32BigEndian(b.Slice(20, 4));
            return width > 0 && height > 0;
        }
        // JPEG: walk the segments to a start-of-frame marker.
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }
                if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int len = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 2, 2));
                bool sof = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (sof)
                {
                    height = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 5, 2));
                    width = BinaryPrimitives.ReadUInt16BigEndian(b.Slice(i + 7, 2));
                    return width > 0 && height > 0;
                }
                if (len < 2) return false;
                i += 2 + len;
            }
        }
        return false;
    }
}
