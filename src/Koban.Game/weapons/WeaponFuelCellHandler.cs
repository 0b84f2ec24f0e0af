using System.Numerics;
using Koban.Engine;

namespace Koban.Game;

/// <summary>Moves a weapon's fuel cells between their full and spent positions as its ammunition runs down, together or one after another.</summary>
public class WeaponFuelCellHandler : Component
{
    /// <summary>All cells move together instead of one after another.</summary>
    public bool SimultaneousFuelCellsUsage;

    public SceneObject?[] fuelCells = [];

    /// <summary>Local position of a spent cell.</summary>
    public Vector3 fuelCellUsedPosition = Vector3.Zero;

    /// <summary>Local position of a full cell.</summary>
    public Vector3 fuelCellUnusedPosition = new(0f, -0.1f, 0f);

    [RuntimeState]
    private WeaponController? m_Weapon;

    protected override void OnStarted()
    {
        m_Weapon = SceneObject.Get<WeaponController>();
        DebugUtility.HandleErrorIfNullGetComponent(m_Weapon, this, SceneObject);
    }

    protected override void OnFrame()
    {
        if (m_Weapon is null) return;
        var ratio = m_Weapon.currentAmmoRatio;
        var count = fuelCells.Length;
        for (var i = 0; i < count; i++)
        {
            if (!fuelCells[i].IsAlive()) continue;
            var t = SimultaneousFuelCellsUsage ? ratio : MathEx.InverseLerp(i / (float)count, (i + 1) / (float)count, ratio);
            fuelCells[i]!.Transform.LocalPosition = MathEx.Lerp(fuelCellUsedPosition, fuelCellUnusedPosition, t);
        }
    }
}
