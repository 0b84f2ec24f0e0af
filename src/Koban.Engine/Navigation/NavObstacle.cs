namespace Koban.Engine.Navigation;

/// <summary>
/// Something agents keep clear of without it being part of the walkable grid: a crate that is pushed about, a
/// standing character. Agents with <see cref="NavAgent.AvoidOthers"/> keep their <see cref="NavAgent.Radius"/>
/// plus <see cref="Radius"/> away from the object's position (on the ground plan, when their heights are within
/// the grid's agent height of each other). Objects with a <see cref="Physics.CharacterBody"/> are kept clear of
/// by their body's radius without one.
/// </summary>
public sealed class NavObstacle : Component
{
    private float _radius = 0.5f;

    /// <summary>Radius on the ground plan around the object's position, in world units; default 0.5.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Guard.FiniteNotNegative(value, nameof(Radius));
    }
}
