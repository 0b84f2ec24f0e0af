/*
 * Render first gathers, then draws: the world fills _frame, BuildInstances turns its lists into
 * runs of the one shared _batch, and Upload follows once all groups are closed. The shadow and
 * camera passes then replay ranges of those runs through DrawRuns; _shadowRuns and _cameraRuns say
 * which range belongs to which pass. The shadow map comes before the uniforms, because its success
 * decides the shadow mode and whether cameras bind its depth texture. Begin3D and End3D bracket
 * each pass and must stay paired.
 */
using System.Diagnostics;
using System.Numerics;
using Koban.Desktop.Text;
using Koban.Engine;
using Koban.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Koban.Desktop.Rendering;

/// <summary>
/// Draws a world's frame with Raylib: the shadow map of the directional light, then each camera in depth order
/// (clear, lit opaque meshes, transparent meshes back to front, particles), then the screen texts and the overlay
/// drawers. Objects that share a mesh, a texture and a face order go out as one instanced draw (one per mesh
/// chunk), so thousands of objects cost a handful of calls. The engine's left-handed projection gives the same clip
/// coordinates as OpenGL's right-handed one after mirroring z, so matrices pass through unchanged; only triangle
/// winding is flipped, at upload. Create it after the window opens and dispose of it before the window closes, on
/// the main thread.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly GpuResources _resources = new();
    private readonly InstanceBatch _batch = new();
    private readonly LitShader _lit;
    private readonly InstancedShader _depth;
    private readonly FrameDrawList _frame = new();
    /// <summary>
    /// Entry i holds the run ranges of _frame.Cameras[i]; both lists are walked with the same
    /// index.
    /// </summary>
    private readonly List<((int First, int End) Opaque, (int First, int End) Transparent)> _cameraRuns = [];
    private readonly IOverlayDrawer[] _drawers;
    private readonly Stopwatch _prepareWatch = new();
    private readonly DebugLog _log;
    private readonly HashSet<Type> _failedDrawers = [];
    /// <summary>
    /// Range within _batch.Runs, end exclusive; the default (0, 0) draws nothing.
    /// </summary>
    private (int First, int End) _shadowRuns;
    /// <summary>
    /// Created by the first frame that has shadows and replaced when the resolution changes.
    /// </summary>
    private ShadowMap? _shadowMap;
    private OverlayContext? _overlay;
    private int _drawCalls;

    public RaylibRenderer(DebugLog log, TextRenderer text, IEnumerable<IOverlayDrawer> drawers, RenderStatistics? statistics = null)
    {
        _log = log;
        Text = text;
        Statistics = statistics ?? new RenderStatistics();
        // OrderBy is stable, so drawers with equal Order keep the sequence they were passed in.
        _drawers = [.. drawers.OrderBy(static d => d.Order)];
        _lit = new LitShader();
        _depth = new InstancedShader("shadow depth", ShaderSources.DepthVertex, ShaderSources.DepthFragment);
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
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        _resources.BeginFrame();
        // The watch covers the engine's preparation and the grouping into runs, but neither the
        // upload nor the drawing.
        _prepareWatch.Restart();
        world.Rendering.PrepareFrame(_frame);
        BuildInstances();
        _prepareWatch.Stop();
        _batch.Upload();
        _drawCalls = 0;
        Raylib.BeginDrawing();
        // A first camera with a solid colour clears the window itself; in other cases, or with no
        // camera at all, the frame starts from black.
        if (_frame.Cameras.Count == 0 || _frame.Cameras[0].Camera.ClearMode != CameraClearMode.SolidColor)
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        // False both when the frame has no shadows and when the map could not be made; everything
        // after it treats the two alike.
        var shadowReady = _frame.Shadow.Enabled && DrawShadowMap(_frame.Shadow);
        SetFrameUniforms(shadowReady);
        for (var i = 0; i < _frame.Cameras.Count; i++) DrawCamera(_frame.Cameras[i], _cameraRuns[i], shadowReady);
        DrawOverlay(world);
        foreach (var path in PendingScreenshots)
            if (!SaveScreenshot(path)) FailedScreenshots.Add(path);
        PendingScreenshots.Clear();
        Raylib.EndDrawing();
        Statistics.Record(_prepareWatch.Elapsed.TotalMilliseconds, _drawCalls, shadowReady ? _frame.Shadow.Casters.Count : 0, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>Turns the frame's draw lists into instance runs: shadow casters, then per camera opaque and transparent surfaces.</summary>
    private void BuildInstances()
    {
        _batch.Clear();
        _cameraRuns.Clear();
        _shadowRuns = default;
        if (_frame.Shadow.Enabled)
        {
            _batch.BeginGroup(keepOrder: false);
            // Casters use texture 0 in their key because the depth pass binds none, so objects
            // that differ only in texture can share a run.
            foreach (var c in _frame.Shadow.Casters)
                _batch.Add(new InstanceKey(_resources.Mesh(c.Mesh), c.SubMesh, 0, IsMirror(c.LocalToWorld), c.TwoSided), new InstanceData { Model = c.LocalToWorld });
            _shadowRuns = _batch.EndGroup();
        }
        foreach (var list in _frame.Cameras)
        {
            // Opaque surfaces may go in any order (the depth test sorts them out); transparent ones keep theirs.
            _batch.BeginGroup(keepOrder: false);
            foreach (var item in list.Opaque) AddSurface(item, opaque: true);
            var opaque = _batch.EndGroup();
            _batch.BeginGroup(keepOrder: true);
            foreach (var item in list.Transparent) AddSurface(item, opaque: false);
            _cameraRuns.Add((opaque, _batch.EndGroup()));
        }
    }

    private void AddSurface(in DrawItem item, bool opaque)
    {
        // Without a texture, rlgl's default white one is used, which leaves the instance colour
        // unchanged when the shader multiplies the two.
        var texture = item.Material.MainTexture is { } t ? _resources.Texture(t).Id : Rlgl.GetTextureIdDefault();
        // The fragment shader passes the colour's alpha on, so a leftover 0.5 on an opaque item
        // would otherwise let the background through.
        var color = opaque ? item.Color.WithAlpha(1f) : item.Color;
        _batch.Add(
            new InstanceKey(_resources.Mesh(item.Mesh), item.SubMesh, texture, IsMirror(item.LocalToWorld), TwoSided: false),
            InstanceData.Lit(item.LocalToWorld, RaylibConvert.ToVector(color), RaylibConvert.ToVector(item.Emission), item.ReceiveShadows));
    }

    /// <summary>A mirroring matrix turns front faces into back faces.</summary>
    private static bool IsMirror(in Matrix4x4 localToWorld) => localToWorld.GetDeterminant() < 0f;

    private void SetFrameUniforms(bool shadowReady)
    {
        var s = _frame.Shadow;
        // The values lightVisibility tests in the fragment shader: 0 no shadows, 1 a single
        // sample, 2 the 3 × 3 filter.
        var mode = !shadowReady ? 0 : s.Soft ? 2 : 1;
        // The offset along the normal is one and a half shadow texels in world units: a texel of
        // 0.02 gives 0.03.
        _lit.SetFrame(_frame.LightDirection, _frame.LightColor, _frame.AmbientColor, mode, s.Strength, s.Resolution, s.LightViewProjection, s.TexelWorldSize * 1.5f);
    }

    private bool DrawShadowMap(ShadowSetup shadow)
    {
        if (_shadowMap is null || _shadowMap.Resolution != shadow.Resolution)
        {
            _shadowMap?.Dispose();
            // Cleared before the new map is made: if the constructor throws, the field must not
            // keep the disposed one, and the next frame with shadows tries again.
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
        // The target has no colour attachment; the call matters because it also resets depth to
        // the far value.
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Begin3D(shadow.LightViewProjection, Matrix4x4.Identity);
        Rlgl.EnableShader(_depth.Shader.Id);
        // The depth shader takes its matrix from this uniform, not from the rlgl matrices set by
        // Begin3D.
        Rlgl.SetUniformMatrix(_depth.ViewProjection, RaylibConvert.ToRaylib(shadow.LightViewProjection));
        DrawRuns(_shadowRuns, _depth, bindTextures: false);
        Rlgl.DisableShader();
        End3D();
        Raylib.EndTextureMode();
        return true;
    }

    private void DrawCamera(CameraDrawList list, ((int First, int End) Opaque, (int First, int End) Transparent) runs, bool shadowReady)
    {
        var camera = list.Camera;
        // Vertices still queued in rlgl's batch have to be drawn before the clear, or they would
        // land on top of this camera's background.
        Rlgl.DrawRenderBatchActive();
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                Raylib.ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClearMode.DepthOnly:
                // Keeps the picture of earlier cameras but drops their depth, so this camera's
                // surfaces are not hidden by theirs.
                GlNative.ClearDepth();
                break;
        }
        Begin3D(list.Projection, list.View);
        var lit = _lit.Program;
        Rlgl.EnableShader(lit.Shader.Id);
        Rlgl.SetUniformMatrix(lit.ViewProjection, RaylibConvert.ToRaylib(list.ViewProjection));
        // The shadow map stays on its own unit for the whole camera, while DrawRuns changes only
        // the albedo unit. With no map the unit is left empty, and shadow mode 0 returns before
        // sampling it.
        Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
        if (shadowReady) Rlgl.EnableTexture(_shadowMap!.DepthTexture.Id);
        else Rlgl.DisableTexture();
        DrawRuns(runs.Opaque, lit, bindTextures: true);
        if (runs.Transparent.End > runs.Transparent.First)
        {
            // Transparent surfaces are still tested against opaque depth but write none, so they
            // cannot cut out what is drawn after them.
            Rlgl.DisableDepthMask();
            DrawRuns(runs.Transparent, lit, bindTextures: true);
            Rlgl.EnableDepthMask();
        }
        // Both units are released, and unit 0 is left active for the rlgl drawing that follows.
        Rlgl.ActiveTextureSlot(LitShader.ShadowUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(LitShader.AlbedoUnit);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        // Runs after the lit shader is off, because rlgl's batch draws with its own shader, and
        // before End3D, because it needs the camera's matrices.
        DrawParticles(list);
        End3D();
    }

    private void DrawRuns((int First, int End) range, InstancedShader shader, bool bindTextures)
    {
        var runs = _batch.Runs;
        for (var i = range.First; i < range.End; i++)
        {
            var run = runs[i];
            if (bindTextures)
            {
                Rlgl.ActiveTextureSlot(LitShader.AlbedoUnit);
                Rlgl.EnableTexture(run.Key.Texture);
            }
            // Each run restores the culling state it changed, so the next one can rely on back
            // faces being culled.
            if (run.Key.TwoSided) Rlgl.DisableBackfaceCulling();
            if (run.Key.Mirrored) Rlgl.SetCullFace(CullFront);
            // Draw returns the number of calls it issued, which adds up to the frame's statistic.
            _drawCalls += _batch.Draw(run, shader.Attributes);
            if (run.Key.Mirrored) Rlgl.SetCullFace(CullBack);
            if (run.Key.TwoSided) Rlgl.EnableBackfaceCulling();
        }
    }

    private static void Begin3D(in Matrix4x4 projection, in Matrix4x4 view)
    {
        // Queued vertices are transformed by the matrices in force at the flush, so they go out
        // before the matrices change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        // Only the projection is saved here and popped in End3D; the model-view matrix is simply
        // reset to identity there.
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
        // Flushes what was queued in 3D, such as particles, while the 3D matrices and depth test
        // still apply.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private static bool SaveScreenshot(string path)
    {
        // Puts queued overlay and text drawing into the framebuffer first, so that the saved
        // picture includes it. Render calls this before EndDrawing, which swaps the buffers.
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

    /// <summary>
    /// The renderer also takes over the TextRenderer it was given and disposes of it here, so the
    /// caller must not go on using it.
    /// </summary>
    public void Dispose()
    {
        Text.Dispose();
        _shadowMap?.Dispose();
        _batch.Dispose();
        _resources.Dispose();
        _lit.Dispose();
        _depth.Dispose();
    }
}
