/*
 * Turns the current scene into the draw lists of one frame. PrepareFrame resets the frame, records
 * the ambient and sun light, then has PrepareCamera cull, resolve and sort the draws of each
 * camera in depth order. PrepareShadow runs after that, once, fitting a single light-space box to
 * one camera's view and collecting the casters that touch it. Matrices follow the row-vector
 * convention, so products read left to right: local, world, view, projection.
 */
using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Rendering;

public sealed partial class RenderingSystem
{
    /// <summary>
    /// Refilled by each PrepareFrame call and kept between calls to reuse its storage, so two calls
    /// must not overlap.
    /// </summary>
    private readonly List<Camera> _cameraScratch = [];
    private static readonly Comparison<DrawItem> s_frontToBack = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static readonly Comparison<DrawItem> s_backToFront = static (a, b) => b.Depth.CompareTo(a.Depth);

    /// <summary>
    /// Fills <paramref name="frame"/> with this frame's draws: per camera (in depth order) the renderers on its layers
    /// inside its view, opaque ones sorted front to back and transparent ones back to front, the particle systems it
    /// sees, the directional light, and the shadow map's casters.
    /// </summary>
    public void PrepareFrame(FrameDrawList frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        // Must come before anything is written, since the steps below only add to the frame's
        // lists.
        frame.Reset();
        frame.AmbientColor = AmbientColor;
        var sun = Sun;
        // With no sun the direction is a zero vector and the colour black, not a unit direction,
        // so it must not be normalised unchecked.
        frame.LightDirection = sun is null ? Vector3.Zero : sun.Transform.Forward;
        frame.LightColor = sun is null ? Color.Black : (sun.Color * sun.Intensity).WithAlpha(1f);
        GetCamerasByDepth(_cameraScratch);
        for (var i = 0; i < _cameraScratch.Count; i++)
        {
            var list = frame.Rent(i);
            PrepareCamera(_cameraScratch[i], list);
            frame.Cameras.Add(list);
        }
        // The shadow map is fitted to one view: the main camera, or else the first in depth order.
        // With neither, no shadow is prepared.
        var shadowCamera = MainCamera ?? (_cameraScratch.Count > 0 ? _cameraScratch[0] : null);
        if (sun is not null && shadowCamera is not null) PrepareShadow(sun, shadowCamera, frame.Shadow);
        foreach (var t in _texts)
            if (t is { IsActiveAndEnabled: true } && t.Text.Length > 0) frame.Texts.Add(t);
    }

    private void PrepareCamera(Camera camera, CameraDrawList list)
    {
        list.Camera = camera;
        list.View = camera.WorldToCameraMatrix;
        list.Projection = camera.ProjectionMatrix;
        list.ViewProjection = list.View * list.Projection;
        list.Position = camera.Transform.Position;
        var frustum = new Frustum(list.ViewProjection);
        var forward = camera.Transform.Forward;
        var eye = list.Position;
        foreach (var renderer in _renderers.Items)
        {
            if (renderer is not MeshRenderer { IsActiveAndEnabled: true } r) continue;
            if (r.ShadowCastingMode == ShadowCastingMode.ShadowsOnly || !camera.DrawsLayer(r.SceneObject.Layer)) continue;
            var mesh = r.Mesh;
            if (mesh is null) continue;
            var world = r.Transform.LocalToWorld;
            // Uses the mesh already fetched instead of the renderer's Bounds, which would look it
            // up again.
            var bounds = mesh.Bounds.Transformed(world);
            if (!frustum.Intersects(bounds)) continue;
            // Distance along the view direction to the box centre, not to the eye point. It can be
            // negative when a large box straddles the camera, and all slots of a renderer share
            // it.
            var depth = Vector3.Dot(bounds.Center - eye, forward);
            // Surplus materials or sub-meshes are ignored: 3 materials on a mesh with 2 sub-meshes
            // give 2 draws.
            var slots = Math.Min(r.MaterialCount, mesh.SubMeshCount);
            for (var s = 0; s < slots; s++)
            {
                var material = r.GetSharedMaterial(s);
                if (material is null) continue;
                var item = new DrawItem(mesh, s, material, world,
                    r.ResolveColor(s, ShaderProperty.Color, material),
                    r.ResolveColor(s, ShaderProperty.EmissionColor, material),
                    r.ReceiveShadows, depth);
                if (material.RenderMode == MaterialRenderMode.Transparent) list.Transparent.Add(item);
                else list.Opaque.Add(item);
            }
        }
        list.Opaque.Sort(s_frontToBack);
        list.Transparent.Sort(s_backToFront);
        // Chosen by layer and live count alone, with no frustum test.
        foreach (var p in _particles)
            if (p is { IsActiveAndEnabled: true, ParticleCount: > 0 } && camera.DrawsLayer(p.SceneObject.Layer)) list.Particles.Add(p);
    }

    private void PrepareShadow(Light sun, Camera camera, ShadowSetup shadow)
    {
        var mode = sun.Shadows;
        if (ShadowQuality == ShadowQuality.Disable || mode == LightShadows.None) return;
        // Comes after the None test, so a light without shadows is not switched to hard ones.
        if (ShadowQuality == ShadowQuality.HardOnly) mode = LightShadows.Hard;
        shadow.Enabled = true;
        shadow.Soft = mode == LightShadows.Soft;
        shadow.Strength = sun.ShadowStrength;
        shadow.Resolution = ShadowResolution;

        // A sphere around the visible slice keeps the map's size fixed as the camera turns, and snapping its centre
        // to whole texels keeps shadow edges from crawling as the camera moves.
        var near = camera.NearClipPlane;
        // Shortening the slice shrinks the sphere, and so gives finer texels at the same
        // resolution.
        var far = MathF.Min(camera.FarClipPlane, ShadowDistance);
        var tan = MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f);
        var farHalf = new Vector2(tan * camera.Aspect * far, tan * far);
        var mid = (near + far) * 0.5f;
        // Distance from the slice's midpoint to a far corner. Near corners are equally far along
        // the axis but closer to it, so the sphere holds them too.
        var radius = new Vector3(farHalf.X, farHalf.Y, far - mid).Length();
        var centre = camera.Transform.Position + camera.Transform.Forward * mid;
        var lightRotation = sun.Transform.Rotation;
        // Rotation only: light space keeps the world origin, so the texel grid used for snapping
        // does not move with the camera.
        var lightView = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(lightRotation));
        var c = Vector3.Transform(centre, lightView);
        // With radius 50 and resolution 2000 a texel is 0.05 units, so a centre x of 1.23 snaps
        // down to 1.2.
        var texel = 2f * radius / shadow.Resolution;
        c.X = MathF.Floor(c.X / texel) * texel;
        c.Y = MathF.Floor(c.Y / texel) * texel;
        // Casters behind the slice (towards the light) still throw shadows into it.
        var zNear = c.Z - radius - ShadowDistance;
        var zFar = c.Z + radius;
        var box = Bounds.FromMinMax(new Vector3(c.X - radius, c.Y - radius, zNear), new Vector3(c.X + radius, c.Y + radius, zFar));
        shadow.LightViewProjection = lightView * Orthographic(box.Min, box.Max);
        shadow.TexelWorldSize = texel;
        foreach (var renderer in _renderers.Items)
        {
            // Camera layers are not tested here, and ShadowsOnly renderers, skipped in the camera
            // pass, are accepted.
            if (renderer is not MeshRenderer { IsActiveAndEnabled: true } r || r.ShadowCastingMode == ShadowCastingMode.Off) continue;
            var mesh = r.Mesh;
            if (mesh is null) continue;
            var world = r.Transform.LocalToWorld;
            // Tested in light space, where the shadow box is axis-aligned.
            if (!mesh.Bounds.Transformed(world * lightView).Intersects(box)) continue;
            var slots = Math.Min(r.MaterialCount, mesh.SubMeshCount);
            for (var s = 0; s < slots; s++)
            {
                if (r.GetSharedMaterial(s) is not { RenderMode: MaterialRenderMode.Opaque }) continue;
                shadow.Casters.Add(new ShadowCaster(mesh, s, world, r.ShadowCastingMode == ShadowCastingMode.TwoSided));
            }
        }
    }

    /// <summary>A left-handed orthographic projection of a light-space box (row vectors; depth −1 at min z, +1 at max z).</summary>
    public static Matrix4x4 Orthographic(Vector3 min, Vector3 max)
    {
        var size = max - min;
        // For x from 2 to 6 the scale is 0.5 and the offset -2, so 2 maps to -1 and 6 to 1. Each
        // extent must be non-zero.
        return new Matrix4x4(
            2f / size.X, 0, 0, 0,
            0, 2f / size.Y, 0, 0,
            0, 0, 2f / size.Z, 0,
            -(max.X + min.X) / size.X, -(max.Y + min.Y) / size.Y, -(max.Z + min.Z) / size.Z, 1);
    }
}
