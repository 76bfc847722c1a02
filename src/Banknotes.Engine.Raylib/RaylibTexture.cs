using Banknotes.Engine.Rendering;

namespace Banknotes.Engine.Raylib;

/// <summary>The engine's texture handle over a GPU texture; disposing it frees the GPU memory.</summary>
public sealed class RaylibTexture : Texture
{
    internal RaylibTexture(GpuTexture gpu) : base(gpu.Width, gpu.Height) => Gpu = gpu;

    public GpuTexture Gpu { get; }

    /// <summary>True when the bytes could not be decoded and a placeholder is shown instead.</summary>
    public bool IsPlaceholder => Gpu.IsPlaceholder;

    protected override void Free() => Gpu.Dispose();
}
