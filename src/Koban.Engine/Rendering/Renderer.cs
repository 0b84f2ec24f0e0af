using System.Numerics;
using Koban.Engine.Physics;

namespace Koban.Engine.Rendering;

/// <summary>
/// Base of the components that draw geometry: one material per slot (slot n draws sub-mesh n), shadow settings and
/// per-slot property blocks that override "_Color" and "_EmissionColor" without copying materials.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] _sharedMaterials = [];
    // Blocks are copied into storage kept per renderer and per slot (made on first use), so applying allocates nothing
    // after the first time; the flags say which storage holds values in force.
    private MaterialPropertyBlock?[] _slotBlocks = [];
    private bool[] _slotBlockSet = [];
    private MaterialPropertyBlock? _rendererBlock;
    private bool _rendererBlockSet;

    /// <summary>The material of each slot, shared with other renderers; a null slot draws nothing. Setting copies the array.</summary>
    public Material?[] SharedMaterials
    {
        get => [.. _sharedMaterials];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _sharedMaterials = [.. value];
        }
    }

    /// <summary>The material of slot 0; setting it makes a renderer with that single slot.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => _sharedMaterials = [value];
    }

    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>
    /// This renderer's own copy of its slot-0 material: made on first use from the shared material, so changing it
    /// changes only this renderer.
    /// </summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot's material (made on first use).</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < _sharedMaterials.Length; i++) GetOwnMaterial(i);
            return SharedMaterials;
        }
    }

    /// <summary>The material drawn in <paramref name="slot"/>, or null for an empty or missing slot.</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_sharedMaterials.Length ? _sharedMaterials[slot] : null;

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    /// <summary>Whether shadows of other renderers darken this one.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Local-to-world matrix used to draw (row vectors).</summary>
    public virtual Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    /// <summary>Replaces the values that override every slot's material with a copy of <paramref name="block"/>'s (null removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block) => _rendererBlockSet = Store(ref _rendererBlock, block);

    /// <summary>Replaces the values that override the material of <paramref name="slot"/> only (null removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block, int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        if (slot >= _slotBlocks.Length)
        {
            if (block is null) return;
            Array.Resize(ref _slotBlocks, slot + 1);
            Array.Resize(ref _slotBlockSet, slot + 1);
        }
        _slotBlockSet[slot] = Store(ref _slotBlocks[slot], block);
    }

    /// <summary>Fills <paramref name="into"/> with the values set for the whole renderer (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_rendererBlockSet) into.CopyFrom(_rendererBlock!);
        else into.Clear();
    }

    /// <summary>Fills <paramref name="into"/> with the values set for <paramref name="slot"/> (cleared when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into, int slot)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (SlotBlock(slot) is { } b) into.CopyFrom(b);
        else into.Clear();
    }

    public bool HasPropertyBlock => _rendererBlockSet || Array.IndexOf(_slotBlockSet, true) >= 0;

    /// <summary>The colour a slot is drawn with: the slot's block, then the renderer's block, then the material.</summary>
    public Color ResolveColor(int slot, string property, Material material)
    {
        if (SlotBlock(slot) is { } sb && sb.TryGetColor(property, out var c)) return c;
        if (_rendererBlockSet && _rendererBlock!.TryGetColor(property, out c)) return c;
        return material.GetColor(property);
    }

    private Material? GetOwnMaterial(int slot)
    {
        var shared = GetSharedMaterial(slot);
        if (shared is null || ReferenceEquals(shared.InstanceOwner, this)) return shared;
        var own = new Material(shared) { Name = shared.Name + " (Instance)", InstanceOwner = this };
        _sharedMaterials[slot] = own;
        return own;
    }

    /// <summary>The values in force for <paramref name="slot"/> alone, or null.</summary>
    private MaterialPropertyBlock? SlotBlock(int slot) => (uint)slot < (uint)_slotBlockSet.Length && _slotBlockSet[slot] ? _slotBlocks[slot] : null;

    /// <summary>Copies <paramref name="block"/> into <paramref name="storage"/> (made on first use); false for null, which removes the values.</summary>
    private static bool Store(ref MaterialPropertyBlock? storage, MaterialPropertyBlock? block)
    {
        if (block is null) return false;
        (storage ??= new MaterialPropertyBlock()).CopyFrom(block);
        return true;
    }
}
