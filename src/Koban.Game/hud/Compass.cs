using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// A horizontal strip that places one marker per tracked object by its horizontal angle from where the player faces,
/// raises it by the height difference, shrinks it with distance and hides it outside the visible angle.
/// </summary>
public class Compass : Component
{
    /// <summary>The strip; markers become its children.</summary>
    public UiRect? compasRect;

    /// <summary>Angular width covered by the strip, degrees, centred on the facing direction.</summary>
    public float visibilityAngle = 180f;

    /// <summary>UI units of vertical offset per world unit of height difference.</summary>
    public float heightDifferenceMultiplier = 2f;

    /// <summary>Marker scale at or beyond <see cref="distanceMinScale"/>, and of direction markers.</summary>
    public float minScale = 0.5f;

    /// <summary>World distance at which an enemy marker reaches <see cref="minScale"/>.</summary>
    public float distanceMinScale = 50f;

    /// <summary>Share of the strip's half height that the vertical offset may use.</summary>
    public float compasMarginRatio = 0.8f;

    [RuntimeState]
    private Transform? m_PlayerTransform;
    [RuntimeState]
    private readonly Dictionary<Transform, CompassMarker> m_ElementsDictionnary = [];
    [RuntimeState]
    private float m_WidthMultiplier;
    [RuntimeState]
    private float m_heightOffset;

    protected override void OnCreated()
    {
        var playerCharacterController = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(playerCharacterController, this);
        m_PlayerTransform = playerCharacterController?.Transform;
        if (!compasRect.IsAlive()) return;
        var size = compasRect.Size;
        m_WidthMultiplier = size.X / visibilityAngle;
        m_heightOffset = size.Y * -0.5f;
    }

    protected override void OnFrame()
    {
        if (!m_PlayerTransform.IsAlive() || !compasRect.IsAlive()) return;
        var playerPosition = m_PlayerTransform.Position;
        var forward = m_PlayerTransform.Forward;
        var halfHeight = compasRect.Size.Y * 0.5f * compasMarginRatio;
        foreach (var (element, marker) in m_ElementsDictionnary)
        {
            if (!element.IsAlive() || !marker.IsAlive()) continue;
            float angle, heightDifference, distanceRatio;
            if (marker.isDirection)
            {
                angle = MathEx.SignedAngle(forward, element.LocalPosition.NormalizedOrZero(), Vector3.UnitY);
                heightDifference = 0f;
                distanceRatio = 1f;
            }
            else
            {
                var offset = element.Position - playerPosition;
                angle = MathEx.SignedAngle(MathEx.ProjectOnPlane(forward, Vector3.UnitY), MathEx.ProjectOnPlane(offset.NormalizedOrZero(), Vector3.UnitY), Vector3.UnitY);
                heightDifference = Math.Clamp(offset.Y * heightDifferenceMultiplier, -halfHeight, halfHeight);
                distanceRatio = MathEx.Clamp01(offset.Length() / distanceMinScale);
            }
            Place(marker, angle, heightDifference, distanceRatio);
        }
    }

    private void Place(CompassMarker marker, float angle, float height, float distanceRatio)
    {
        if (!marker.canvasGroup.IsAlive()) return;
        if (angle <= -visibilityAngle / 2f || angle >= visibilityAngle / 2f)
        {
            marker.canvasGroup.Alpha = 0f;
            return;
        }
        marker.canvasGroup.Alpha = 1f;
        var rect = marker.rect;
        if (rect is not null) rect.PositionInParent = new Vector2(angle * m_WidthMultiplier, height + m_heightOffset);
        var scale = 1f + (minScale - 1f) * distanceRatio;
        marker.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>Makes <paramref name="marker"/> a child of the strip and tracks <paramref name="element"/> with it.</summary>
    public void RegisterCompassElement(Transform element, CompassMarker marker)
    {
        if (compasRect.IsAlive()) marker.Transform.SetParent(compasRect.Transform);
        m_ElementsDictionnary.Add(element, marker);
    }

    /// <summary>Destroys the marker of <paramref name="element"/> and forgets it.</summary>
    public void UnregisterCompassElement(Transform element)
    {
        if (m_ElementsDictionnary.TryGetValue(element, out var marker) && marker.IsAlive() && marker.canvasGroup.IsAlive())
            World.Destroy(marker.canvasGroup.SceneObject);
        m_ElementsDictionnary.Remove(element);
    }
}
