/*
 * Owns an OpenGL framebuffer with only a depth texture, which RaylibRenderer fills with casters
 * and the lit shader then samples. The constructor gives a complete framebuffer or releases what
 * it made and throws, upon which the renderer goes on without shadows.
 */
using Raylib_cs;

namespace Koban.Desktop.Rendering;

/// <summary>A depth-only framebuffer the directional light's shadow casters are drawn into. Main thread only.</summary>
internal sealed class ShadowMap : IDisposable
{
    public ShadowMap(int resolution)
    {
        Resolution = resolution;
        var fbo = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // The colour texture has id 0 but carries the size, because BeginTextureMode takes the
        // viewport from it.
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (!complete)
        {
            // Works only because Target is already set; the caller gets no instance to dispose of.
            Dispose();
            throw new InvalidOperationException("The shadow-map framebuffer is not complete on this OpenGL driver.");
        }
    }

    public int Resolution { get; }

    public RenderTexture2D Target { get; private set; }

    /// <summary>The depth texture, sampled by the lit shader.</summary>
    public Texture2D DepthTexture => Target.Depth;

    public void Dispose()
    {
        // Target is reset below, so a second call does nothing.
        if (Target.Id == 0) return;
        Rlgl.UnloadTexture(Target.Depth.Id);
        Rlgl.UnloadFramebuffer(Target.Id);
        Target = default;
    }
}
