using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Koban.Desktop.Rendering;

/// <summary>
/// What one drawn object hands the instanced shaders: its model matrix, the rows of its normal matrix (the first
/// row's w is 1 when it receives shadows), its colour and its emission. Matrices keep the engine's row-vector
/// layout: read as GLSL column-major attributes they give <c>M * v</c> for the engine's <c>v * M</c>.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Normal0;
    public Vector4 Normal1;
    public Vector4 Normal2;
    public Vector4 Color;
    public Vector4 Emission;

    public const int Size = 144;

    public static InstanceData Lit(in Matrix4x4 model, Vector4 color, Vector4 emission, bool receiveShadows)
    {
        // Normals follow the inverse transpose; for the usual rotation and uniform scale that is the matrix itself.
        var n = Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : model;
        return new InstanceData
        {
            Model = model,
            Normal0 = new Vector4(n.M11, n.M12, n.M13, receiveShadows ? 1f : 0f),
            Normal1 = new Vector4(n.M21, n.M22, n.M23, 0f),
            Normal2 = new Vector4(n.M31, n.M32, n.M33, 0f),
            Color = color,
            Emission = emission,
        };
    }
}

/// <summary>Draws that share a mesh chunk list, a texture and a face order, and so go out as one instanced call.</summary>
internal readonly record struct InstanceKey(GpuMesh Mesh, int SubMesh, uint Texture, bool Mirrored, bool TwoSided);

/// <summary>A run of consecutive instances in the frame's buffer, drawn with one call per mesh chunk.</summary>
internal readonly record struct InstanceRun(InstanceKey Key, int First, int Count);

/// <summary>
/// The frame's per-instance data in one GPU buffer, collected into runs that each become one instanced draw.
/// Runs either gather every instance of a key (opaque surfaces and shadow casters, whose order only affects speed)
/// or merge only neighbours (transparent surfaces, which must keep their back-to-front order).
/// Main thread only; the buffer is freed by <see cref="Dispose"/>.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private readonly Dictionary<InstanceKey, int> _keyIndex = [];
    private readonly List<InstanceKey> _keys = [];
    private readonly List<InstanceRun> _runs = [];
    private InstanceData[] _data = new InstanceData[256];
    private InstanceData[] _pending = new InstanceData[256];
    private long[] _order = new long[256];
    private int _count;
    private int _pendingCount;
    private bool _pendingKeepsOrder;
    private uint _buffer;
    private int _bufferCapacity;

    /// <summary>Every run of the frame so far; a pass keeps the index range its runs took.</summary>
    public IReadOnlyList<InstanceRun> Runs => _runs;

    public int InstanceCount => _count;

    public void Clear()
    {
        _count = 0;
        _pendingCount = 0;
        _runs.Clear();
    }

    /// <summary>Starts a group of instances that <see cref="EndGroup"/> turns into runs.</summary>
    public void BeginGroup(bool keepOrder)
    {
        _pendingCount = 0;
        _pendingKeepsOrder = keepOrder;
        _keyIndex.Clear();
        _keys.Clear();
    }

    public void Add(in InstanceKey key, in InstanceData data)
    {
        if (!_keyIndex.TryGetValue(key, out var k))
        {
            k = _keys.Count;
            _keys.Add(key);
            _keyIndex[key] = k;
        }
        Grow(ref _pending, _pendingCount + 1);
        Grow(ref _order, _pendingCount + 1);
        _pending[_pendingCount] = data;
        // Key first, then arrival: sorting keeps each key's instances in the order they came.
        _order[_pendingCount] = ((long)k << 32) | (uint)_pendingCount;
        _pendingCount++;
    }

    /// <summary>Moves the group into the frame's buffer as runs; returns the range of <see cref="Runs"/> it filled.</summary>
    public (int First, int End) EndGroup()
    {
        var firstRun = _runs.Count;
        if (!_pendingKeepsOrder) Array.Sort(_order, 0, _pendingCount);
        Grow(ref _data, _count + _pendingCount);
        var runStart = _count;
        var runKey = -1;
        for (var i = 0; i < _pendingCount; i++)
        {
            var k = (int)(_order[i] >> 32);
            if (k != runKey)
            {
                if (runKey >= 0) _runs.Add(new InstanceRun(_keys[runKey], runStart, _count - runStart));
                runKey = k;
                runStart = _count;
            }
            _data[_count++] = _pending[(int)(_order[i] & 0xFFFFFFFF)];
        }
        if (runKey >= 0) _runs.Add(new InstanceRun(_keys[runKey], runStart, _count - runStart));
        _pendingCount = 0;
        return (firstRun, _runs.Count);
    }

    /// <summary>Sends the frame's instances to the GPU buffer, growing it when they no longer fit.</summary>
    public void Upload()
    {
        if (_count == 0) return;
        var bytes = _count * InstanceData.Size;
        fixed (InstanceData* p = _data)
        {
            if (_buffer == 0 || bytes > _bufferCapacity)
            {
                if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
                _bufferCapacity = Math.Max(bytes, _bufferCapacity * 2);
                _buffer = Rlgl.LoadVertexBuffer(null, _bufferCapacity, true);
            }
            Rlgl.UpdateVertexBuffer(_buffer, p, bytes, 0);
        }
    }

    /// <summary>
    /// Draws <paramref name="run"/> with the shader already enabled, whose instance attributes sit at
    /// <paramref name="attributes"/> (location and byte offset in <see cref="InstanceData"/>; a location below 0
    /// is one the shader does not use).
    /// </summary>
    /// <returns>The draw calls issued.</returns>
    public int Draw(in InstanceRun run, ReadOnlySpan<(int Location, int Offset)> attributes)
    {
        var calls = 0;
        foreach (var chunk in run.Key.Mesh.Chunks(run.Key.SubMesh))
        {
            if (!Rlgl.EnableVertexArray(chunk.VaoId)) continue;
            Rlgl.EnableVertexBuffer(_buffer);
            foreach (var (location, offset) in attributes)
            {
                if (location < 0) continue;
                Rlgl.SetVertexAttribute((uint)location, 4, GlFloat, false, InstanceData.Size, run.First * InstanceData.Size + offset);
                Rlgl.SetVertexAttributeDivisor((uint)location, 1);
                Rlgl.EnableVertexAttribute((uint)location);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, chunk.TriangleCount * 3, null, run.Count);
            // The chunk's vertex array is shared by every pass: leave it as the upload made it.
            foreach (var (location, _) in attributes)
            {
                if (location < 0) continue;
                Rlgl.DisableVertexAttribute((uint)location);
                Rlgl.SetVertexAttributeDivisor((uint)location, 0);
            }
            calls++;
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        return calls;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed > array.Length) Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }
}
