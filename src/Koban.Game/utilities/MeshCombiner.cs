using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>
/// Merges, when it starts, the mesh renderers under <see cref="combineParents"/> into one mesh per material, sub-mesh
/// and shadow settings, or per cell of a regular grid so the merged pieces stay local. The results are named
/// "Level_Combined".
/// </summary>
public class MeshCombiner : Component
{
    public const string CombinedObjectName = "Level_Combined";

    /// <summary>Roots whose mesh renderers are combined.</summary>
    public List<SceneObject> combineParents = [];

    /// <summary>Combine per grid cell instead of all at once.</summary>
    public bool useGrid;

    /// <summary>World centre of the grid box.</summary>
    public Vector3 gridCenter;

    /// <summary>Full size of the grid box along x, y and z, world units.</summary>
    public Vector3 gridExtents = new(10f, 10f, 10f);

    /// <summary>Number of cells along x, y and z.</summary>
    public (int x, int y, int z) gridResolution = (2, 2, 2);

    /// <summary>Colour of the cells' preview in tools.</summary>
    public Color gridPreviewColor = new(0f, 1f, 0f, 1f);

    protected override void OnStarted() => Combine();

    public void Combine()
    {
        var validRenderers = new List<MeshRenderer>();
        var found = new List<MeshRenderer>();
        foreach (var parent in combineParents)
        {
            if (!parent.IsAlive()) continue;
            found.Clear();
            parent.CollectInChildren(found);
            foreach (var r in found)
                if (r.SceneObject.ActiveInHierarchy) validRenderers.Add(r);
        }

        if (!useGrid)
        {
            MeshCombineUtility.Combine(World, validRenderers, MeshCombineUtility.RendererDisposeMethod.DestroyRendererAndFilter, CombinedObjectName);
            return;
        }
        for (var i = 0; i < GetGridCellCount(); i++)
            if (GetGridCellBounds(i, out var cell)) CombineAllInBounds(cell, validRenderers);
    }

    /// <summary>Combines the renderers of <paramref name="validRenderers"/> that touch <paramref name="bounds"/>, taking them out of the list.</summary>
    public void CombineAllInBounds(Bounds bounds, List<MeshRenderer> validRenderers)
    {
        var cellRenderers = new List<MeshRenderer>();
        for (var i = validRenderers.Count - 1; i >= 0; i--)
        {
            var r = validRenderers[i];
            if (!r.IsAlive() || !r.Bounds.Intersects(bounds)) continue;
            cellRenderers.Add(r);
            validRenderers.RemoveAt(i);
        }
        if (cellRenderers.Count > 0)
            MeshCombineUtility.Combine(World, cellRenderers, MeshCombineUtility.RendererDisposeMethod.DestroyRendererAndFilter, CombinedObjectName);
    }

    public int GetGridCellCount() => gridResolution.x * gridResolution.y * gridResolution.z;

    /// <summary>The box of cell <paramref name="index"/> (z varies fastest, x slowest); false for an index outside the grid.</summary>
    public bool GetGridCellBounds(int index, out Bounds bounds)
    {
        bounds = default;
        if (index < 0 || index >= GetGridCellCount()) return false;
        var (rx, ry, rz) = gridResolution;
        var x = index / (ry * rz);
        var y = index / rz % ry;
        var z = index % rz;
        var corner = gridCenter - gridExtents * 0.5f;
        var size = new Vector3(gridExtents.X / rx, gridExtents.Y / ry, gridExtents.Z / rz);
        bounds = new Bounds(corner + new Vector3(size.X * (x + 0.5f), size.Y * (y + 0.5f), size.Z * (z + 0.5f)), size);
        return true;
    }
}
