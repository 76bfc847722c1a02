using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Raylib;

/// <summary>Textures from picture bytes or painted pixels, decoded by raylib; safe to call from any thread.</summary>
public sealed class RaylibTextureFactory : ITextureFactory
{
    private readonly GpuResources _resources;

    public RaylibTextureFactory(GpuResources resources) => _resources = resources;

    public Texture FromBytes(ReadOnlySpan<byte> encoded) => new RaylibTexture(_resources.CreateTexture(encoded));

    public Texture FromRgba(ReadOnlySpan<byte> rgba, int width, int height) =>
        new RaylibTexture(_resources.CreateTextureFromRgba(rgba, width, height));
}
