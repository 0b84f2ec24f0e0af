using Koban.Engine;

namespace Koban.Game;

/// <summary>Destroys its object once it has lived <see cref="lifeTime"/> seconds of game time.</summary>
public class TimedSelfDestruct : Component
{
    /// <summary>Seconds of game time the object lives.</summary>
    public float lifeTime = 1f;

    /// <summary>Game time at which the component was created.</summary>
    private float m_spawnTime;

    protected override void OnCreated() => m_spawnTime = Time.Time;

    // Strictly later: with a life of 0 the object still lives through its creation frame.
    protected override void OnFrame()
    {
        if (Time.Time > m_spawnTime + lifeTime) World.Destroy(SceneObject);
    }
}
