/*
 * Draws a camera's particles as quads turned towards it and makes the dot texture they share.
 * DrawCamera calls DrawParticles last within its 3D block, so particles blend over the surfaces
 * already drawn and are still depth-tested against them. The corners go through Vertex into rlgl's
 * batch, which is flushed on both sides of the state changes.
 */
using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Raylib_cs;

namespace Koban.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private readonly Engine.Rendering.Texture2D _particleTexture;

    /// <summary>Camera-facing quads, alpha-blended without writing depth, in rlgl's batch.</summary>
    private void DrawParticles(CameraDrawList list)
    {
        if (list.Particles.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var rotation = list.Camera.Transform.Rotation;
        var right = rotation.Rotate(Vector3.UnitX);
        var up = rotation.Rotate(Vector3.UnitY);
        var texture = _resources.Texture(_particleTexture);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var system in list.Particles)
        {
            var toWorld = system.SimulationToWorld;
            // Local-space particles grow with the system's largest axis scale, sign ignored: (1,
            // -3, 2) gives 3. World-space sizes are taken as they are.
            var scale = system.SimulationSpace == ParticleSimulationSpace.Local ? MaxAbs(system.Transform.LossyScale) : 1f;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in system.Particles)
            {
                // Asked before the quad's first vertex, so a full batch is flushed between quads
                // and not inside one.
                Rlgl.CheckRenderBatchLimit(4);
                var centre = Vector3.Transform(p.Position, toWorld);
                var half = p.Size * 0.5f * scale;
                var r = right * half;
                var u = up * half;
                var c = system.ColorOf(p);
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Vertex(centre - r - u, 0f, 1f);
                Vertex(centre + r - u, 1f, 1f);
                Vertex(centre + r + u, 1f, 0f);
                Vertex(centre - r + u, 0f, 0f);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Queued quads are drawn with the state in force at the flush, so this comes before
        // culling and depth writes are switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A soft round dot: white with alpha falling off towards the edge.</summary>
    private static Engine.Rendering.Texture2D MakeParticleTexture()
    {
        const int size = 32;
        var t = new Engine.Rendering.Texture2D(size, size, "Particle");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Distance from the centre in radii; corner pixels exceed 1 and clamp to alpha 0.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                var a = MathEx.Clamp01(1f - d);
                // Smoothstep: a = 0.25 gives about 0.16, 0.5 gives 0.5.
                t.SetPixel(x, y, new Engine.Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        t.Apply();
        return t;
    }
}
