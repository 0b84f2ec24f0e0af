using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;

namespace Koban.Game;

/// <summary>Merges mesh renderers into one mesh per material, sub-mesh and shadow settings, then disposes of the sources.</summary>
public static class MeshCombineUtility
{
    /// <summary>What becomes of each source renderer once its geometry has been taken.</summary>
    public enum RendererDisposeMethod
    {
        DestroyGameObject,
        DestroyRendererAndFilter,
        DisableGameObject,
        DisableRenderer,
    }

    /// <summary>One combined output: the sources sharing a material, sub-mesh index and shadow settings.</summary>
    public sealed class RenderBatchData
    {
        public Material? material;
        public int submeshIndex;
        public ShadowCastingMode shadowMode;
        public bool receiveShadows;
        public List<MeshAndTRS> meshesWithTRS = [];

        /// <summary>A source mesh and its placement in the world.</summary>
        public sealed class MeshAndTRS(Mesh mesh, Matrix4x4 trs)
        {
            public Mesh mesh = mesh;
            public Matrix4x4 trs = trs;
        }
    }

    /// <summary>
    /// Combines <paramref name="renderers"/> into new objects named <paramref name="newObjectName"/> at the world origin,
    /// one per batch, and disposes of every source taken as <paramref name="disposeMethod"/> says (at the end of the frame).
    /// </summary>
    public static void Combine(World world, List<MeshRenderer> renderers, RendererDisposeMethod disposeMethod, string newObjectName)
    {
        var renderBatches = new List<RenderBatchData>();
        var count = renderers.Count;
        for (var i = 0; i < count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.IsAlive()) continue;
            var filter = renderer.SceneObject.Get<MeshFilter>();
            var mesh = filter?.SharedMesh;
            if (filter is null || mesh is null) continue;

            var materials = renderer.SharedMaterials;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = s < materials.Length ? materials[s] : null;
                if (material is null) continue;
                var batchIndex = GetExistingRenderBatch(renderBatches, material, renderer, s);
                if (batchIndex < 0)
                {
                    renderBatches.Add(new RenderBatchData
                    {
                        material = material,
                        submeshIndex = s,
                        shadowMode = renderer.ShadowCastingMode,
                        receiveShadows = renderer.ReceiveShadows,
                    });
                    batchIndex = renderBatches.Count - 1;
                }
                renderBatches[batchIndex].meshesWithTRS.Add(new RenderBatchData.MeshAndTRS(mesh, WorldTrs(renderer.Transform)));
            }
            Dispose(world, renderer, filter, disposeMethod);
        }

        var entries = new List<MeshCombineEntry>();
        foreach (var batch in renderBatches)
        {
            entries.Clear();
            foreach (var m in batch.meshesWithTRS) entries.Add(new MeshCombineEntry(m.mesh, batch.submeshIndex, m.trs));
            var combined = Mesh.Combine(entries, mergeSubMeshes: true, newObjectName);
            var obj = world.CreateObject(newObjectName);
            obj.Add<MeshFilter>().SharedMesh = combined;
            var combinedRenderer = obj.Add<MeshRenderer>();
            combinedRenderer.SharedMaterial = batch.material;
            combinedRenderer.ShadowCastingMode = batch.shadowMode;
        }
    }

    /// <summary>Index of the first batch with material <paramref name="mat"/> (the same object), sub-mesh <paramref name="submeshIndex"/> and the shadow settings of <paramref name="ren"/>; −1 if none.</summary>
    public static int GetExistingRenderBatch(List<RenderBatchData> renderBatches, Material mat, MeshRenderer ren, int submeshIndex)
    {
        for (var i = 0; i < renderBatches.Count; i++)
        {
            var b = renderBatches[i];
            if (ReferenceEquals(b.material, mat) && b.submeshIndex == submeshIndex && b.shadowMode == ren.ShadowCastingMode && b.receiveShadows == ren.ReceiveShadows)
                return i;
        }
        return -1;
    }

    // World position, rotation and lossy scale: the matrix a shear-free hierarchy gives.
    private static Matrix4x4 WorldTrs(Transform t) =>
        Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);

    private static void Dispose(World world, MeshRenderer renderer, MeshFilter filter, RendererDisposeMethod disposeMethod)
    {
        switch (disposeMethod)
        {
            case RendererDisposeMethod.DestroyGameObject:
                world.Destroy(renderer.SceneObject);
                break;
            case RendererDisposeMethod.DestroyRendererAndFilter:
                world.Destroy(renderer);
                world.Destroy(filter);
                break;
            case RendererDisposeMethod.DisableGameObject:
                renderer.SceneObject.SetActive(false);
                break;
            case RendererDisposeMethod.DisableRenderer:
                renderer.Enabled = false;
                break;
        }
    }
}
