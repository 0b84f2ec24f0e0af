using System.Numerics;
using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;
using Koban.Engine.Rendering;
using Koban.Engine.UI;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The catch game: a lane running away from the player, a tray that slides across its near end, and seven
/// spawners that send the items down the lane. The camera looks down the lane from behind the tray, so the
/// pointer's depth of 10 lies on the tray's line and the lane's whole width (x = −8 … 8 and a margin) is in view.
/// </summary>
public sealed class MainScene : IGameScene
{
    /// <summary>Where the tray slides: its line across the lane.</summary>
    public const float PaddleY = 0.5f;

    public const float PaddleZ = -10f;

    /// <summary>The tray waits at the left end of its line; the player brings it to the items.</summary>
    public const float PaddleStartX = -6f;

    /// <summary>Tray width; the collider reaches 1 unit before and behind it, so a fast item cannot pass between two frames.</summary>
    public static readonly Vector3 PaddleColliderSize = new(4f, 1f, 2f);

    /// <summary>Depth of the gate the fast kinds come out of, and of the small gate of the slow balls.</summary>
    public const float GateZ = 30f;

    public const float BallGateZ = 0f;

    private const float k_CameraPitch = 20f;
    private const float k_CameraFieldOfView = 65f;

    /// <summary>Where the tray sits in the camera's view: 2.5 units below its axis, 10 in front.</summary>
    private static readonly Vector3 s_paddleInView = new(0f, -2.5f, 10f);

    public string Name => SceneNames.MainScene;

    public void Build(Scene scene)
    {
        var world = scene.World;
        world.Rendering.AmbientColor = new Color(0.36f, 0.34f, 0.4f);
        var turn = MathEx.Euler(new Vector3(k_CameraPitch, 0f, 0f));
        var cameraAt = new Vector3(0f, PaddleY, PaddleZ) - turn.Rotate(s_paddleInView);
        CatchScreen.AddCamera(scene, cameraAt, new Vector3(k_CameraPitch, 0f, 0f), k_CameraFieldOfView, Color.FromHex("#4A5A8C"), listener: false);

        BuildLane(scene);
        var canvas = CatchScreen.AddCanvas(scene);
        var score = BuildScore(scene, canvas);
        var paddle = BuildPaddle(scene);

        var models = new ItemModels(world);
        var halos = new ItemHalos(world);
        foreach (var kind in Enum.GetValues<ItemKind>())
        {
            var spawner = scene.CreateObject(kind + " Spawner");
            spawner.Transform.Position = new Vector3(0f, PaddleY, kind == ItemKind.Ball ? BallGateZ : GateZ);
            ItemTemplates.AddSpawner(spawner, kind, ItemTemplates.Make(world, models, halos, kind));
        }

        var feedback = scene.CreateObject("Catch Feedback").Add<CatchFeedback>();
        feedback.popup = CatchScreen.Text(canvas, "Score Change", "", 40f, CatchScreen.TopLeft, new Vector2(460f, -72f), new Vector2(300f, 50f), UiAlign.Left);
        feedback.paddleRenderer = paddle.FindInChildren<Renderer>();
        scene.CreateObject("Best Score Saver").Add<BestScoreSaver>().score = score;
        scene.CreateObject("Orientation").Add<orientation>();

        // How to play, on a dark band over the lane for the first seconds.
        var hint = CatchScreen.Panel(canvas, "Hint", CatchScreen.Bottom, new Vector2(0f, 130f), new Vector2(1000f, 76f), new Color(0.08f, 0.1f, 0.18f, 0.75f));
        CatchScreen.Text(hint, "Hint Text", "押さえたまま左右に動かして小判とボールを受け止めよう\nHold and slide to catch every coin and ball  (← → / A D / stick)",
            22f, CatchScreen.Centre, Vector2.Zero, new Vector2(980f, 70f));
        world.Destroy(hint.SceneObject, 6f);
    }

    private static SceneObject BuildPaddle(Scene scene)
    {
        var paddle = scene.CreateObject("Paddle");
        paddle.Tag = FallingItem.k_PaddleTag;
        paddle.Transform.Position = new Vector3(PaddleStartX, PaddleY, PaddleZ);
        paddle.Add<BoxCollider>().Size = PaddleColliderSize;
        paddle.Add<KinematicBody>();
        paddle.Add<PaddleScript>().speed = 18f;
        // The player's ears ride on the tray, where every catch is heard.
        paddle.Add<AudioListener>();
        var wood = Materials.Lit(Palette.Wood, "Tray");
        var rim = Materials.Lit(Palette.Red, "Tray Rim");
        Primitives.Create(scene, PrimitiveShape.Cube, wood, "Tray", new Vector3(0f, -0.3f, 0f), new Vector3(4f, 0.2f, 1.2f), parent: paddle.Transform);
        Primitives.Create(scene, PrimitiveShape.Cube, rim, "Rim Front", new Vector3(0f, -0.1f, -0.6f), new Vector3(4f, 0.3f, 0.12f), parent: paddle.Transform);
        Primitives.Create(scene, PrimitiveShape.Cube, rim, "Rim Left", new Vector3(-2f, -0.1f, 0f), new Vector3(0.12f, 0.3f, 1.2f), parent: paddle.Transform);
        Primitives.Create(scene, PrimitiveShape.Cube, rim, "Rim Right", new Vector3(2f, -0.1f, 0f), new Vector3(0.12f, 0.3f, 1.2f), parent: paddle.Transform);
        return paddle;
    }

    /// <summary>The current and best score in the two top corners.</summary>
    private static Score BuildScore(Scene scene, UiRoot canvas)
    {
        CatchScreen.Panel(canvas, "Score Panel", CatchScreen.TopLeft, new Vector2(160f, -60f), new Vector2(280f, 90f), new Color(0.08f, 0.1f, 0.18f, 0.7f));
        CatchScreen.Text(canvas, "Score Caption", "スコア SCORE", 20f, CatchScreen.TopLeft, new Vector2(160f, -32f), new Vector2(260f, 30f));
        CatchScreen.Panel(canvas, "Best Panel", CatchScreen.TopRight, new Vector2(-160f, -60f), new Vector2(280f, 90f), new Color(0.08f, 0.1f, 0.18f, 0.7f));
        CatchScreen.Text(canvas, "Best Caption", "ベスト BEST", 20f, CatchScreen.TopRight, new Vector2(-160f, -32f), new Vector2(260f, 30f));
        var score = scene.CreateObject("Score").Add<Score>();
        score.scoreText = CatchScreen.Text(canvas, "Score Text", "0", 40f, CatchScreen.TopLeft, new Vector2(160f, -72f), new Vector2(260f, 50f), color: Palette.Gold);
        score.highScoreText = CatchScreen.Text(canvas, "High Score Text", "0", 40f, CatchScreen.TopRight, new Vector2(-160f, -72f), new Vector2(260f, 50f), color: Palette.Gold);
        return score;
    }

    /// <summary>The ground, the lane's edges, the red miss line behind the tray, the far gate and the balls' posts.</summary>
    private static void BuildLane(Scene scene)
    {
        Primitives.Create(scene, PrimitiveShape.Plane, Materials.Lit(Palette.Grass, "Ground"), "Ground", new Vector3(0f, 0f, 20f), new Vector3(6f, 1f, 8f));
        Primitives.Create(scene, PrimitiveShape.Cube, Materials.Lit(Palette.Sand, "Lane"), "Lane", new Vector3(0f, -0.03f, 10f), new Vector3(16f, 0.1f, 46f));
        var edge = Materials.Lit(Palette.Wood, "Lane Edge");
        Primitives.Create(scene, PrimitiveShape.Cube, edge, "Left Edge", new Vector3(-8.3f, 0.1f, 10f), new Vector3(0.4f, 0.3f, 46f));
        Primitives.Create(scene, PrimitiveShape.Cube, edge, "Right Edge", new Vector3(8.3f, 0.1f, 10f), new Vector3(0.4f, 0.3f, 46f));
        Primitives.Create(scene, PrimitiveShape.Cube, Materials.Glowing(Palette.Red, new Color(0.6f, 0.05f, 0.05f), "Miss Line"), "Miss Line",
            new Vector3(0f, 0.02f, FallingItem.k_MissLine), new Vector3(16f, 0.05f, 0.2f));
        AddGate(scene, "Gate", GateZ, 8.8f, 6f);
        AddBallGate(scene, "Ball Gate", BallGateZ, 7.8f, 1.8f);
    }

    /// <summary>A red gate across the lane: two posts outside the items' reach and two beams.</summary>
    private static void AddGate(Scene scene, string name, float z, float halfWidth, float height)
    {
        var red = AddPosts(scene, name, z, halfWidth, height);
        var black = Materials.Lit(Palette.Black, name + " Cap");
        Primitives.Create(scene, PrimitiveShape.Cube, red, name + " Tie", new Vector3(0f, height * 0.8f, z), new Vector3(halfWidth * 2f, 0.35f, 0.4f));
        Primitives.Create(scene, PrimitiveShape.Cube, black, name + " Top", new Vector3(0f, height + 0.2f, z), new Vector3(halfWidth * 2f + 2f, 0.45f, 0.6f));
    }

    /// <summary>
    /// The slow balls' start: two posts crowned with lanterns and nothing across the lane, so no beam near the
    /// camera hides the items behind it.
    /// </summary>
    private static void AddBallGate(Scene scene, string name, float z, float halfWidth, float height)
    {
        AddPosts(scene, name, z, halfWidth, height);
        var lantern = Materials.Glowing(Palette.Orange, Palette.GlowOrange * 0.5f, name + " Lantern");
        foreach (var side in new[] { -1f, 1f })
            Primitives.Create(scene, PrimitiveShape.Sphere, lantern, name + (side < 0f ? " Left" : " Right") + " Lantern",
                new Vector3(side * halfWidth, height + 0.3f, z), new Vector3(0.8f));
    }

    /// <summary>Two red posts at ±<paramref name="halfWidth"/>; returns their material.</summary>
    private static Material AddPosts(Scene scene, string name, float z, float halfWidth, float height)
    {
        var red = Materials.Lit(Palette.Red, name);
        var post = new Vector3(0.5f, height / 2f, 0.5f);
        Primitives.Create(scene, PrimitiveShape.Cylinder, red, name + " Left Post", new Vector3(-halfWidth, height / 2f, z), post);
        Primitives.Create(scene, PrimitiveShape.Cylinder, red, name + " Right Post", new Vector3(halfWidth, height / 2f, z), post);
        return red;
    }
}
