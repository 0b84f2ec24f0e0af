using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>Puts a marker for its object on the scene's compass while it lives: an enemy, or a direction such as north.</summary>
public class CompassElement : Component
{
    /// <summary>The marker to create for this object.</summary>
    public CompassMarker? compassMarkerPrefab;

    /// <summary>The label of a direction marker.</summary>
    public string textDirection = "";

    [RuntimeState]
    private Compass? m_Compass;

    protected override void OnCreated()
    {
        m_Compass = World.FindFirst<Compass>();
        DebugUtility.HandleErrorIfNullFindObject(m_Compass, this);
        if (m_Compass is null || !compassMarkerPrefab.IsAlive()) return;
        var markerInstance = World.Spawn(compassMarkerPrefab, Vector3.Zero, Quaternion.Identity);
        markerInstance.Initialize(this, textDirection);
        m_Compass.RegisterCompassElement(Transform, markerInstance);
    }

    protected override void OnDestroyed() => m_Compass.Alive()?.UnregisterCompassElement(Transform);
}
