using System.Diagnostics;
using System.Numerics;
using Koban.Desktop.Text;
using Koban.Engine;
using Koban.Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Koban.Desktop.Rendering;

/// <summary>
/// Draws a world's frame with Raylib: the shadow map of the directional light, then each camera in depth order
/// (clear, lit opaque meshes front to back, transparent meshes back to front, particles), then the screen texts and
/// the overlay drawers. The engine's left-handed projection gives the same clip coordinates as OpenGL's right-handed
/// one after mirroring z, so matrices pass through unchanged; only triangle winding is flipped, at upload.
/// Create it after the window opens and dispose of it before the window closes, on the main thread.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly GpuResources _resources = new();
    private readonly LitShader _lit;
    private readonly Shader _depthShader;
    private readonly RlMaterial _litMaterial;
    private readonly RlMaterial _depthMaterial;
    private readonly FrameDrawList _frame = new();
    private readonly IReadOnlyList<IOverlayDrawer> _drawers;
    private readonly Stopwatch _prepareWatch = new();
    private readonly DebugLog _log;
    private readonly HashSet<Type> _failedDrawers = [];
    private ShadowMap? _shadowMap;
    private OverlayContext? _overlay;
    private int _drawCalls;

    public RaylibRenderer(DebugLog log, TextRenderer text, IEnumerable<IOverlayDrawer> drawers, RenderStatistics? statistics = null)
    {
        _log = log;
        Text = text;
        Statistics = statistics ?? new RenderStatistics();
        _drawers = [.. drawers.OrderBy(static d => d.Order)];
        _lit = new LitShader();
        _depthShader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit.Shader;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depthShader;
        _particleTexture = MakeParticleTexture();
    }

    public TextRenderer Text { get; }

    public RenderStatistics Statistics { get; }

    /// <summary>PNG paths the next frame is saved to once drawn; emptied by that frame.</summary>
    public List<string> PendingScreenshots { get; } = [];

    /// <summary>Paths of screenshots that could not be written.</summary>
    public List<string> FailedScreenshots { get; } = [];

    /// <inheritdoc />
    public void Render(World world)
    {
        _prepareWatch.Restart();
        world.Rendering.PrepareFrame(_frame);
        _prepareWatch.Stop();
        _resources.BeginFrame();
        _drawCalls = 0;
        Raylib.BeginDrawing();
        if (_frame.Cameras.Count == 0 || _frame.Cameras[0].Camera.ClearMode != CameraClearMode.SolidColor)
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        var shadowReady = _frame.Shadow.Enabled && DrawShadowMap(_frame.Shadow);
        SetFrameUniforms(shadowReady);
        foreach (var list in _frame.Cameras) DrawCamera(list);
        DrawOverlay(world);
        foreach (var path in PendingScreenshots)
            if (!SaveScreenshot(path)) FailedScreenshots.Add(path);
        PendingScreenshots.Clear();
        Raylib.EndDrawing();
        Statistics.Record(_prepareWatch.Elapsed.TotalMilliseconds, _drawCalls, shadowReady ? _frame.Shadow.Casters.Count : 0);
    }

    private void SetFrameUniforms(bool shadowReady)
    {
        var s = _frame.Shadow;
        var mode = !shadowReady ? 0 : s.Soft ? 2 : 1;
        _lit.SetFrame(_frame.LightDirection, _frame.LightColor, _frame.AmbientColor, mode, s.Strength, s.Resolution, s.LightViewProjection, s.TexelWorldSize * 1.5f);
        _litMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowReady ? _shadowMap!.DepthTexture : default;
    }

    private bool DrawShadowMap(ShadowSetup shadow)
    {
        if (_shadowMap is null || _shadowMap.Resolution != shadow.Resolution)
        {
            _shadowMap?.Dispose();
            _shadowMap = null;
            try
            {
                _shadowMap = new ShadowMap(shadow.Resolution);
            }
            catch (InvalidOperationException e)
            {
                _log.Warning($"Shadows are off: {e.Message}");
                return false;
            }
        }
        Raylib.BeginTextureMode(_shadowMap.Target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Begin3D(shadow.LightViewProjection, Matrix4x4.Identity);
        foreach (var c in shadow.Casters)
        {
            if (c.TwoSided) Rlgl.DisableBackfaceCulling();
            DrawChunks(c.Mesh, c.SubMesh, _depthMaterial, c.LocalToWorld);
            if (c.TwoSided) Rlgl.EnableBackfaceCulling();
        }
        End3D();
        Raylib.EndTextureMode();
        return true;
    }

    private void DrawCamera(CameraDrawList list)
    {
        var camera = list.Camera;
        Rlgl.DrawRenderBatchActive();
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                Raylib.ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClearMode.DepthOnly:
                GlNative.ClearDepth();
                break;
        }
        Begin3D(list.Projection, list.View);
        foreach (var item in list.Opaque) DrawItem(item, opaque: true);
        if (list.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in list.Transparent) DrawItem(item, opaque: false);
            Rlgl.EnableDepthMask();
        }
        DrawParticles(list);
        End3D();
    }

    private void DrawItem(in DrawItem item, bool opaque)
    {
        var texture = item.Material.MainTexture;
        _litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture is null ? WhiteTexture : _resources.Texture(texture);
        _lit.SetDraw(opaque ? item.Color.WithAlpha(1f) : item.Color, item.Emission, item.ReceiveShadows);
        DrawChunks(item.Mesh, item.SubMesh, _litMaterial, item.LocalToWorld);
    }

    private void DrawChunks(Engine.Rendering.Mesh mesh, int subMesh, RlMaterial material, in Matrix4x4 localToWorld)
    {
        var chunks = _resources.Mesh(mesh).Chunks(subMesh);
        if (chunks.Count == 0) return;
        // A mirroring matrix turns front faces into back faces.
        var mirrored = localToWorld.GetDeterminant() < 0f;
        if (mirrored) Rlgl.SetCullFace(CullFront);
        var m = RaylibConvert.ToRaylib(localToWorld);
        foreach (var chunk in chunks)
        {
            Raylib.DrawMesh(chunk, material, m);
            _drawCalls++;
        }
        if (mirrored) Rlgl.SetCullFace(CullBack);
    }

    private static RlTexture WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(RaylibConvert.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        Text.Dispose();
        _shadowMap?.Dispose();
        _resources.Dispose();
        // The materials' map arrays are Raylib allocations; the shaders are unloaded on their own below.
        Raylib.MemFree(_litMaterial.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _lit.Dispose();
        Raylib.UnloadShader(_depthShader);
    }
}
