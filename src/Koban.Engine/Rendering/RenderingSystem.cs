namespace Koban.Engine.Rendering;

/// <summary>
/// The world's cameras, renderers, lights, particles, animators and screen texts, with the frame's lighting and
/// shadow settings. The screen size comes from <see cref="DeviceServices.Screen"/>; screen points are in pixels with
/// their origin at the bottom-left corner, y up.
/// </summary>
public sealed partial class RenderingSystem : WorldSystem
{
    private readonly World _world;
    private readonly ComponentRegistry<Camera> _cameras;
    private readonly ComponentRegistry<Renderer> _renderers;
    private readonly ComponentRegistry<Light> _lights;
    private readonly ComponentRegistry<ParticleSystem> _particles;
    private readonly ComponentRegistry<Animator> _animators;
    private readonly ComponentRegistry<ScreenText> _texts;
    private readonly AnimatorPoseContext _poseContext = new();
    private readonly Action<Animator> _advance;
    private float _shadowDistance = 60f;
    private int _shadowResolution = 2048;

    internal RenderingSystem(World world) : base(world, SystemPhase.BeforeAfterUpdate)
    {
        _world = world;
        _cameras = Track<Camera>();
        _renderers = Track<Renderer>();
        _lights = Track<Light>();
        _particles = Track<ParticleSystem>();
        _animators = Track<Animator>();
        _texts = Track<ScreenText>();
        _advance = a => a.Advance(_world.Clock.DeltaTime, _poseContext);
    }

    /// <summary>Light that reaches every surface from all sides, added to the directional light.</summary>
    public Color AmbientColor { get; set; } = new(0.32f, 0.34f, 0.4f);

    /// <summary>Which shadows are drawn; lights ask for hard or soft shadows within this limit.</summary>
    public ShadowQuality ShadowQuality { get; set; } = ShadowQuality.All;

    /// <summary>Shadows are drawn up to this distance from the camera, in world units (positive).</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = Guard.Positive(value, nameof(value), "The shadow distance must be positive.");
    }

    /// <summary>Shadow map width and height in texels (256 to 8192).</summary>
    public int ShadowResolution
    {
        get => _shadowResolution;
        set => _shadowResolution = value is >= 256 and <= 8192 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Shadow maps run from 256 to 8192 texels.");
    }

    /// <summary>The first active, enabled camera whose object is tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c is { IsActiveAndEnabled: true } && c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>The first active, enabled directional light: it lights the world and casts its shadows.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in _lights)
                if (l is { IsActiveAndEnabled: true, Type: LightType.Directional }) return l;
            return null;
        }
    }

    /// <summary>Active, enabled cameras in drawing order: increasing depth, then registration order.</summary>
    public List<Camera> GetCamerasByDepth(List<Camera>? into = null)
    {
        into ??= [];
        into.Clear();
        foreach (var c in _cameras)
        {
            if (c is not { IsActiveAndEnabled: true }) continue;
            // Insertion keeps registration order among equal depths, and a frame has only a few cameras.
            var at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
        return into;
    }

    /// <summary>Number of registered mesh renderers, particle systems and animators (live ones, active or not).</summary>
    public (int Renderers, int ParticleSystems, int Animators) Counts => (_renderers.Count, _particles.Count, _animators.Count);

    /// <summary>Animators move their transforms before the after-update step, by the frame's game time.</summary>
    protected internal override void Step()
    {
        foreach (var a in _animators)
            if (a.IsActiveAndEnabled) _world.Guarded(a, "pose", a, _advance);
    }
}
