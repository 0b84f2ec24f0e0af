using System.Numerics;
using Koban.Engine;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>The motion, miss line and catch that every kind of falling item shares.</summary>
internal static class FallingItem
{
    /// <summary>Depth below which a missed game-ending item ends the game; exactly on the line still plays.</summary>
    public const float k_MissLine = -13f;

    /// <summary>Tag of the object that catches items.</summary>
    public const string k_PaddleTag = "Paddle";

    /// <summary>Moves the item towards smaller z by <paramref name="speed"/> units per second of game time.</summary>
    public static void Fall(Component item, float speed)
    {
        var t = item.Transform;
        t.Position += new Vector3(0f, 0f, -(speed * item.Time.DeltaTime));
    }

    /// <summary>
    /// Ends the game once the item is past the miss line, then falls. The line is checked where the frame found the
    /// item: the frame's physics, which runs first, has then had its chance to catch an item that crossed the tray
    /// and the line in one long frame.
    /// </summary>
    public static void FallOrEndGame(Component item, float speed)
    {
        if (item.Transform.Position.Z < k_MissLine) SceneFlow.Load(item.World, SceneNames.GameOverScene);
        Fall(item, speed);
    }

    /// <summary>
    /// On touching the paddle: the item goes, a shrunken paddle gets its normal size back, and the scene's
    /// score changes by <paramref name="points"/>.
    /// </summary>
    public static void Catch(Component item, Collision collision, int points)
    {
        var paddle = collision.SceneObject;
        if (!paddle.CompareTag(k_PaddleTag)) return;
        Take(item);
        if (paddle.Transform.LocalScale.X < 1f) paddle.Transform.LocalScale = Vector3.One;
        item.World.FindFirst<Score>()?.AddPoint(points);
    }

    /// <summary>On touching the paddle the item only goes: no points, no change to the paddle.</summary>
    public static void Swallow(Component item, Collision collision)
    {
        if (collision.SceneObject.CompareTag(k_PaddleTag)) Take(item);
    }

    /// <summary>The tray has the item: it goes at the end of the frame and stops falling at once (nor can it end the game).</summary>
    private static void Take(Component item)
    {
        item.Enabled = false;
        item.World.Destroy(item.SceneObject);
    }
}
