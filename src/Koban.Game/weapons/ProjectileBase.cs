using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>The receiving end of a shot: records who fired, from where, with which muzzle velocity and charge, then tells the projectile's other components.</summary>
public class ProjectileBase : Component
{
    /// <summary>Raised at the end of <see cref="Shoot"/>.</summary>
    public CallbackList onShoot = new();

    /// <summary>The player or enemy that fired.</summary>
    [RuntimeState]
    public SceneObject? owner { get; private set; }

    [RuntimeState]
    public Vector3 initialPosition { get; private set; }

    [RuntimeState]
    public Vector3 initialDirection { get; private set; }

    [RuntimeState]
    public Vector3 inheritedMuzzleVelocity { get; private set; }

    /// <summary>The weapon's charge at the shot, 0 … 1.</summary>
    [RuntimeState]
    public float initialCharge { get; private set; }

    /// <summary>Called by the weapon right after creating the projectile.</summary>
    public void Shoot(WeaponController controller)
    {
        owner = controller.owner;
        initialPosition = Transform.Position;
        initialDirection = Transform.Forward;
        inheritedMuzzleVelocity = controller.muzzleWorldVelocity;
        initialCharge = controller.currentCharge;
        onShoot.Raise();
    }
}
