using EngineMesh = Koban.Engine.Rendering.Mesh;
using EngineTexture = Koban.Engine.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Koban.Desktop.Rendering;

/// <summary>
/// Uploads engine meshes and textures on first use and again when they change; frees those unused for a while.
/// Everything here runs on the main thread, and nothing is freed from a finalizer.
/// </summary>
internal sealed class GpuResources : IDisposable
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0) Evict();
    }

    public GpuMesh Mesh(EngineMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = new GpuMesh(mesh);
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    public RlTexture Texture(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture, out var gpu)) gpu.Refresh(texture);
        else _textures[texture] = gpu = new GpuTexture(texture);
        gpu.LastUsedFrame = _frame;
        return gpu.Texture;
    }

    private void Evict()
    {
        EvictFrom(_meshes);
        EvictFrom(_textures);
    }

    /// <summary>Frees what no frame used for a while; removing while enumerating is allowed for a dictionary, so this allocates nothing.</summary>
    private void EvictFrom<TKey, TValue>(Dictionary<TKey, TValue> map) where TKey : notnull where TValue : IGpuResource
    {
        foreach (var (key, value) in map)
        {
            if (_frame - value.LastUsedFrame <= EvictAfterFrames) continue;
            value.Dispose();
            map.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var t in _textures.Values) t.Dispose();
        _meshes.Clear();
        _textures.Clear();
    }
}
