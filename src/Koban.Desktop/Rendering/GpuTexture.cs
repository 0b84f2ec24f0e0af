/*
 * Keeps one GPU texture in step with an engine texture. The constructor uploads at once, and
 * Refresh uploads again only when the source's version differs from the one last sent.
 */
using Raylib_cs;
using EngineTexture = Koban.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Koban.Desktop.Rendering;

/// <summary>An engine texture uploaded to the GPU. Created, updated and freed on the main thread only.</summary>
internal sealed unsafe class GpuTexture : IGpuResource
{
    private RlTexture _texture;
    private long _version = -1;

    public GpuTexture(EngineTexture source) => Upload(source);

    /// <summary>
    /// This is a struct copy holding the GPU id; fetch it again after Refresh, since a size change
    /// frees that id.
    /// </summary>
    public RlTexture Texture => _texture;

    public long LastUsedFrame { get; set; }

    /// <summary>Uploads the pixels again when the texture was applied since the last upload.</summary>
    public void Refresh(EngineTexture source)
    {
        if (source.Version != _version) Upload(source);
    }

    private void Upload(EngineTexture source)
    {
        var filter = source.Filter == Engine.Rendering.TextureFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear;
        var wrap = source.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp;
        fixed (byte* data = source.PixelData)
        {
            // An unchanged size overwrites the pixels in place and keeps the id; otherwise the old
            // texture is freed and a new one made.
            if (_texture.Id != 0 && _texture.Width == source.Width && _texture.Height == source.Height)
            {
                Raylib.UpdateTexture(_texture, data);
            }
            else
            {
                if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
                // The image only borrows the pinned pixels, so it must not be unloaded.
                var image = new Image { Data = data, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _texture = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(_texture, filter);
        Raylib.SetTextureWrap(_texture, wrap);
        _version = source.Version;
    }

    public void Dispose()
    {
        if (_texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        // Zeroes the id, so a second Dispose returns early.
        _texture = default;
    }
}
