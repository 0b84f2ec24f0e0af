using System.Numerics;

namespace Koban.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. Screen points are in pixels with the origin at the
/// bottom-left corner of the screen and y growing upwards; their z is the distance in front of the camera along
/// its forward axis, in world units. Cameras draw in increasing <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the world's <see cref="RenderingSystem.MainCamera"/>.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (!(value >= 1f && value <= 179f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view runs from 1 to 179 degrees.");
            _fieldOfView = value;
        }
    }

    /// <summary>Distance of the near clipping plane in world units (positive).</summary>
    public float NearClipPlane
    {
        get => _near;
        set
        {
            _near = Guard.Positive(value, nameof(value), "The near plane must be a positive distance.");
        }
    }

    /// <summary>Distance of the far clipping plane in world units (beyond the near plane).</summary>
    public float FarClipPlane
    {
        get => _far;
        set
        {
            _far = Guard.Positive(value, nameof(value), "The far plane must be a positive distance.");
        }
    }

    /// <summary>Drawing order: lower depths draw first, so a higher depth draws on top.</summary>
    public float Depth { get; set; }

    /// <summary>Bit mask of the layers this camera draws (bit n = layer n); all layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    public CameraClearMode ClearMode { get; set; } = CameraClearMode.SolidColor;

    /// <summary>Colour the camera clears to with <see cref="CameraClearMode.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Screen width ÷ height of the world's current screen.</summary>
    public float Aspect
    {
        get
        {
            var (w, h) = (World.Device.Screen.Width, World.Device.Screen.Height);
            return h > 0 ? (float)w / h : 1f;
        }
    }

    /// <summary>True when the camera draws objects on <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World-to-camera matrix (row vectors): camera space has +z forward, +y up, +x right; scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera-to-clip matrix (row vectors) for the engine's left-handed camera space; clip depth maps the near plane to
    /// −1 and the far plane to +1. It equals a right-handed OpenGL projection applied after mirroring z.
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, Math.Max(FarClipPlane, NearClipPlane * 1.001f));

    /// <summary>A left-handed perspective projection (row vectors); <paramref name="fovDegrees"/> is vertical.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathEx.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// The screen point of a world position: x and y in pixels from the bottom-left corner, z the distance in front
    /// of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPosition)
    {
        var p = Vector3.Transform(worldPosition, WorldToCameraMatrix);
        var (w, h) = (World.Device.Screen.Width, World.Device.Screen.Height);
        var tan = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var depth = p.Z;
        var safe = MathF.Abs(depth) < MathEx.Epsilon ? MathEx.Epsilon : depth;
        var ndcX = p.X / (safe * tan * Aspect);
        var ndcY = p.Y / (safe * tan);
        return new Vector3((ndcX + 1f) * 0.5f * w, (ndcY + 1f) * 0.5f * h, depth);
    }

    /// <summary>
    /// The world position under a screen point: x and y in pixels from the bottom-left corner, z the distance in
    /// front of the camera along its forward axis.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => Transform.Position + Transform.Rotation.Rotate(CameraSpaceDirection(screenPoint.X, screenPoint.Y) * screenPoint.Z);

    /// <summary>The ray from the near plane through a screen point (pixels, bottom-left origin; z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var dir = CameraSpaceDirection(screenPoint.X, screenPoint.Y);
        var rotation = Transform.Rotation;
        return new Ray(Transform.Position + rotation.Rotate(dir * NearClipPlane), rotation.Rotate(dir));
    }

    /// <summary>Camera-space vector through the screen point whose z is 1.</summary>
    private Vector3 CameraSpaceDirection(float x, float y)
    {
        var (w, h) = (World.Device.Screen.Width, World.Device.Screen.Height);
        var tan = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var ndcX = w > 0 ? x / w * 2f - 1f : 0f;
        var ndcY = h > 0 ? y / h * 2f - 1f : 0f;
        return new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
    }
}
