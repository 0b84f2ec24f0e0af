using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// Moves the paddle sideways: the "Horizontal" axis nudges it every frame; while the pointer is held the paddle
/// sits under the pointer, within x = -8 … 8.
/// </summary>
public sealed class PaddleScript : Component
{
    /// <summary>Distance in front of the camera, in world units, at which the pointer meets the paddle's plane.</summary>
    private const float k_PointerDepth = 10f;

    private const float k_MinX = -8f;

    private const float k_MaxX = 8f;

    /// <summary>Sideways speed in units per second at full axis deflection.</summary>
    public float speed;

    protected override void OnFrame()
    {
        var input = World.Input;
        var t = Transform;
        var p = t.Position;
        p.X += input.GetAxis("Horizontal") * Time.DeltaTime * speed;
        t.Position = p;

        if (!input.PointerHeld) return;
        var camera = World.Rendering.MainCamera;
        if (camera is null) return;
        var pointer = input.PointerPosition;
        var under = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, k_PointerDepth));
        p = new Vector3(under.X, p.Y, p.Z);
        if (p.X < k_MinX) p.X = k_MinX;
        if (p.X > k_MaxX) p.X = k_MaxX;
        t.Position = p;
    }
}
