using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

public partial class EnemyController
{
    [RuntimeState]
    private WeaponController[]? m_Weapons;
    [RuntimeState]
    private int m_CurrentWeaponIndex;
    [RuntimeState]
    private WeaponController? m_CurrentWeapon;
    [RuntimeState]
    private float m_LastTimeWeaponSwapped = float.NegativeInfinity;

    /// <summary>Hands <paramref name="destination"/> to the navigation agent; nothing happens without one.</summary>
    public void SetNavDestination(Vector3 destination) => m_NavMeshAgent.Alive()?.SetDestination(destination);

    /// <summary>Turns the body a step towards <paramref name="lookPosition"/>, about the vertical axis only.</summary>
    public void OrientTowards(Vector3 lookPosition)
    {
        var lookDirection = MathEx.ProjectOnPlane(lookPosition - Transform.Position, Vector3.UnitY).NormalizedOrZero();
        if (lookDirection == Vector3.Zero) return;
        var targetRotation = MathEx.LookRotation(lookDirection, Vector3.UnitY);
        Transform.Rotation = MathEx.Slerp(Transform.Rotation, targetRotation, Time.DeltaTime * orientationSpeed);
    }

    /// <summary>Points every weapon from its root at <paramref name="lookPosition"/>.</summary>
    public void OrientWeaponsTowards(Vector3 lookPosition)
    {
        if (m_Weapons is null) return;
        foreach (var weapon in m_Weapons)
        {
            if (!weapon.IsAlive()) continue;
            var from = weapon.weaponRoot.Alive()?.Transform.Position ?? weapon.Transform.Position;
            var weaponForward = (lookPosition - from).NormalizedOrZero();
            if (weaponForward != Vector3.Zero) weapon.Transform.Rotation = MathEx.LookRotation(weaponForward, Vector3.UnitY);
        }
    }

    /// <summary>Aims at <paramref name="enemyPosition"/> and holds the current weapon's trigger; true when a shot left it.</summary>
    public bool TryAtack(Vector3 enemyPosition)
    {
        if (m_GameFlowManager.IsAlive() && m_GameFlowManager.gameIsEnding) return false;
        OrientWeaponsTowards(enemyPosition);
        if (Time.Time <= m_LastTimeWeaponSwapped + delayAfterWeaponSwap) return false;
        var weapon = GetCurrentWeapon();
        if (weapon is null || !weapon.HandleShootInputs(false, true, false)) return false;
        onAttack.Raise();
        if (swapToNextWeapon && m_Weapons!.Length > 1) SetCurrentWeapon((m_CurrentWeaponIndex + 1) % m_Weapons.Length);
        return true;
    }

    /// <summary>The weapon in use (the first one until a swap); null for an enemy without weapons.</summary>
    public WeaponController? GetCurrentWeapon()
    {
        FindAndInitializeAllWeapons();
        if (!m_CurrentWeapon.IsAlive()) SetCurrentWeapon(0);
        DebugUtility.HandleErrorIfNullGetComponent(m_CurrentWeapon, this, SceneObject);
        return m_CurrentWeapon.Alive();
    }

    public void ResetPathDestination() => m_PathDestinationNodeIndex = 0;

    /// <summary>Makes the node nearest to the enemy the destination (ties keep the lower index).</summary>
    public void SetPathDestinationToClosestNode()
    {
        if (!IsPathValid())
        {
            m_PathDestinationNodeIndex = 0;
            return;
        }
        var path = patrolPath!;
        var position = Transform.Position;
        var closestPathNodeIndex = 0;
        var closestDistance = path.GetDistanceToNode(position, 0);
        for (var i = 1; i < path.pathNodes.Count; i++)
        {
            var distanceToPathNode = path.GetDistanceToNode(position, i);
            if (distanceToPathNode < closestDistance)
            {
                closestPathNodeIndex = i;
                closestDistance = distanceToPathNode;
            }
        }
        m_PathDestinationNodeIndex = closestPathNodeIndex;
    }

    /// <summary>The current node's position; the enemy's own without a usable path.</summary>
    public Vector3 GetDestinationOnPath() =>
        IsPathValid() ? patrolPath!.GetPositionOfPathNode(m_PathDestinationNodeIndex) : Transform.Position;

    /// <summary>Once the current node is within <see cref="pathReachingRadius"/>, moves on to the next (or previous) one, wrapping around.</summary>
    public void UpdatePathDestination(bool inverseOrder = false)
    {
        if (!IsPathValid()) return;
        if (Vector3.Distance(Transform.Position, GetDestinationOnPath()) > pathReachingRadius) return;
        var count = patrolPath!.pathNodes.Count;
        m_PathDestinationNodeIndex = inverseOrder ? m_PathDestinationNodeIndex - 1 : m_PathDestinationNodeIndex + 1;
        if (m_PathDestinationNodeIndex < 0) m_PathDestinationNodeIndex += count;
        if (m_PathDestinationNodeIndex >= count) m_PathDestinationNodeIndex -= count;
    }

    private bool IsPathValid() => patrolPath.IsAlive() && patrolPath.pathNodes.Count > 0;

    private void FindAndInitializeAllWeapons()
    {
        if (m_Weapons is not null) return;
        m_Weapons = [.. SceneObject.FindAllInChildren<WeaponController>()];
        DebugUtility.HandleErrorIfNoComponentFound<WeaponController, EnemyController>(m_Weapons.Length, this, SceneObject);
        foreach (var weapon in m_Weapons) weapon.owner = SceneObject;
    }

    private void SetCurrentWeapon(int index)
    {
        // An enemy without weapons has no current one; it simply never fires.
        if (m_Weapons is not { Length: > 0 }) return;
        m_CurrentWeaponIndex = index;
        m_CurrentWeapon = m_Weapons[index];
        m_LastTimeWeaponSwapped = swapToNextWeapon ? Time.Time : float.NegativeInfinity;
    }

    /// <summary>A material slot of one renderer.</summary>
    public struct RendererIndexData
    {
        public Renderer? renderer;
        public int materialIndex;

        public RendererIndexData(Renderer renderer, int index)
        {
            this.renderer = renderer;
            materialIndex = index;
        }
    }
}
