using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Game.Assets;

namespace Koban.Game.Scenes;

/// <summary>
/// The rendering showcase: lit boxes, spheres and other primitives on a ground plane under a directional light with
/// shadows, a textured quad, two see-through panes, a particle fountain, an animated spinner and Japanese text.
/// Built only from code.
/// </summary>
public class RenderDemoScene : IGameScene
{
    /// <summary>Names of the objects the window checks look at.</summary>
    public const string RedBoxName = "Red Box";

    public const string ShadowSlabName = "Shadow Slab";

    public const string CheckerBoardName = "Checker Board";

    /// <summary>Two see-through panes, the near one partly in front of the far one: blending needs them back to front.</summary>
    public const string FarPaneName = "Far Pane";

    public const string NearPaneName = "Near Pane";

    /// <summary>A marker behind the red box that only the overlay camera draws, over everything (as a held weapon would be).</summary>
    public const string OverlayMarkerName = "Overlay Marker";

    /// <summary>The layer only the overlay camera draws.</summary>
    public const int OverlayLayer = 8;

    public const string GreetingText = "こんにちは Koban";

    public virtual string Name => "RenderDemo";

    /// <summary>Whether this variant draws shadows.</summary>
    protected virtual bool Shadows => true;

    public void Build(Scene scene)
    {
        var world = scene.World;
        world.Rendering.ShadowQuality = Shadows ? ShadowQuality.All : ShadowQuality.Disable;
        world.Rendering.AmbientColor = new Color(0.3f, 0.32f, 0.38f);

        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0f, 6f, -12f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0f));
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.BackgroundColor = Palette.Sky;
        camera.CullingMask = ~(1 << OverlayLayer);
        AddOverlayCamera(scene, cameraObject.Transform);

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.Add<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        light.Shadows = LightShadows.Soft;

        Primitives.Create(scene, PrimitiveShape.Plane, Materials.Lit(Palette.Ground, "Ground"), "Ground", Vector3.Zero, new Vector3(3f, 1f, 3f));
        Primitives.Create(scene, PrimitiveShape.Cube, Materials.Lit(Palette.Red, "Red"), RedBoxName, new Vector3(-3f, 1f, 0f), new Vector3(2f), new Vector3(0f, 20f, 0f));
        Primitives.Create(scene, PrimitiveShape.Sphere, Materials.Lit(Palette.Blue, "Blue"), "Blue Sphere", new Vector3(3f, 1f, 0f), new Vector3(2f));
        Primitives.Create(scene, PrimitiveShape.Capsule, Materials.Lit(Palette.Gold, "Gold"), "Gold Capsule", new Vector3(0f, 1f, 1.5f));
        Primitives.Create(scene, PrimitiveShape.Cylinder, Materials.Lit(Palette.Wood, "Wood"), "Log", new Vector3(-6f, 0.5f, 3f), new Vector3(1f, 0.5f, 1f));
        Primitives.Create(scene, PrimitiveShape.Cone, Materials.Glowing(Palette.Orange, Palette.GlowOrange * 0.4f, "Glow"), "Glowing Cone", new Vector3(6f, 0.75f, 3f), new Vector3(1.5f));
        // A slab on posts: its shadow falls on open ground the checks can find.
        var slab = Primitives.Create(scene, PrimitiveShape.Cube, Materials.Lit(Palette.Concrete, "Concrete"), ShadowSlabName, new Vector3(0f, 2.2f, -5f), new Vector3(3f, 0.3f, 1.5f));
        slab.Get<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.TwoSided;
        var checker = Sprites.Checker(128, 8, Palette.White, Palette.Purple);
        Primitives.Create(scene, PrimitiveShape.Quad, Materials.Textured(checker, name: "Checker"), CheckerBoardName, new Vector3(0f, 3f, 5f), new Vector3(4f));

        Primitives.Create(scene, PrimitiveShape.Quad, Materials.Transparent(Palette.Red.WithAlpha(0.6f), "Red Glass"), FarPaneName, new Vector3(6f, 1.2f, -4.4f), new Vector3(1.6f));
        Primitives.Create(scene, PrimitiveShape.Quad, Materials.Transparent(Palette.Green.WithAlpha(0.6f), "Green Glass"), NearPaneName, new Vector3(4.6f, 1.4f, -5.6f), new Vector3(1.6f));

        AddSpinner(scene);
        AddFountain(scene);

        var text = scene.CreateObject("Greeting").Add<ScreenText>();
        text.Text = GreetingText;
        text.Position = new Vector2(24f, world.Device.Screen.Height - 24f);
        text.FontSize = 40f;
        var caption = scene.CreateObject("Caption").Add<ScreenText>();
        caption.Text = Shadows ? "影: あり (soft shadows)" : "影: なし (no shadows)";
        caption.Position = new Vector2(24f, world.Device.Screen.Height - 72f);
        caption.FontSize = 24f;
        caption.Color = Palette.Black;
    }

    /// <summary>A second camera on the main one's spot that clears depth only and draws just the overlay layer, after it.</summary>
    private static void AddOverlayCamera(Scene scene, Transform mainCamera)
    {
        var overlay = scene.CreateObject("Overlay Camera");
        overlay.Transform.SetParent(mainCamera, keepWorld: false);
        var camera = overlay.Add<Camera>();
        camera.FieldOfView = 60f;
        camera.Depth = 1f;
        camera.ClearMode = CameraClearMode.DepthOnly;
        camera.CullingMask = 1 << OverlayLayer;
        var marker = Primitives.Create(scene, PrimitiveShape.Cube, Materials.Lit(Palette.Pink, "Marker"), OverlayMarkerName, new Vector3(-3.5f, 0.8f, 2f), new Vector3(0.5f));
        marker.Layer = OverlayLayer;
        var renderer = marker.Get<MeshRenderer>()!;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
    }

    /// <summary>A post with a blade that an animator turns.</summary>
    private static void AddSpinner(Scene scene)
    {
        var post = Primitives.Create(scene, PrimitiveShape.Cylinder, Materials.Lit(Palette.DarkGray, "Post"), "Spinner", new Vector3(-5f, 1f, -2f), new Vector3(0.3f, 1f, 0.3f));
        var blade = Primitives.Create(scene, PrimitiveShape.Cube, Materials.Lit(Palette.Teal, "Teal"), "Blade", new Vector3(0f, 1.1f, 0f), new Vector3(8f, 0.1f, 1.2f), parent: post.Transform);
        blade.Get<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.TwoSided;
        var controller = new AnimatorController("Spinner");
        controller.AddParameter("Speed", AnimatorParameterType.Float, 90f);
        controller.AddState("Spin", pose => pose.SetLocalEulerAngles("Blade", new Vector3(0f, pose.Time * pose.GetFloat("Speed"), 0f)));
        post.Add<Animator>().Controller = controller;
    }

    /// <summary>Orange sparks shooting up and falling back.</summary>
    private static void AddFountain(Scene scene)
    {
        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(3f, 0.1f, -3.5f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var particles = fountain.Add<ParticleSystem>();
        particles.StartColor = Palette.Orange;
        particles.StartLifetime = 1.6f;
        particles.StartSpeed = 5f;
        particles.StartSize = 0.25f;
        particles.ConeAngle = 15f;
        particles.GravityModifier = 0.6f;
        particles.Emission.RateOverTime = 60f;
        particles.SimulationSpace = ParticleSimulationSpace.World;
    }
}
