/*
 * Uploads an engine texture's pixels to the GPU when first asked for and caches the handle on the
 * texture itself, with the version it was made from, so later calls upload again only after a
 * change.
 */
using Raylib_cs;
using Wobble.Engine.UI;

namespace Wobble.Engine.Raylib.UI;

/// <summary>The GPU side of an engine texture, hung on <see cref="Texture.RendererData"/>.</summary>
internal sealed class GpuTexture
{
    public Texture2D Handle;
    public int Version;
    public TextureWrapMode Wrap = TextureWrapMode.Clamp;

    /// <summary>The GPU texture of an engine texture, uploaded on first use and after its pixels change.</summary>
    public static unsafe GpuTexture Of(Texture texture)
    {
        // Without pixels there is nothing to upload, so an existing handle is kept even when the
        // versions differ.
        if (texture.RendererData is GpuTexture ready && (ready.Version == texture.Version || texture.Pixels is null))
        {
            return ready;
        }

        var gpu = texture.RendererData as GpuTexture ?? new GpuTexture();
        // Id 0 means nothing was uploaded yet; an older texture must be freed before its handle is
        // overwritten.
        if (gpu.Handle.Id != 0)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu.Handle);
        }

        // With neither pixels nor a handle, one opaque white pixel stands in, leaving a tint
        // unchanged.
        var pixels = texture.Pixels ?? [255, 255, 255, 255];
        var (w, h) = texture.Pixels is null ? (1, 1) : (texture.Width, texture.Height);
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu.Handle = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        Raylib_cs.Raylib.SetTextureFilter(gpu.Handle, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu.Handle, TextureWrap.Clamp);
        gpu.Wrap = TextureWrapMode.Clamp;
        gpu.Version = texture.Version;
        texture.RendererData = gpu;
        texture.ReleasePixels();
        return gpu;
    }
}
