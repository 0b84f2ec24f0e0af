namespace Koban.Engine.Rendering;

/// <summary>
/// Colour values that override a material's for one renderer (or one material slot of it) without copying the
/// material. <see cref="Renderer.SetPropertyBlock(MaterialPropertyBlock, int)"/> copies the block's values, so one
/// block can be filled and applied to many renderers.
/// </summary>
[Serializable]
public sealed class MaterialPropertyBlock
{
    private readonly List<(string Name, Color Value)> _colors = [];

    /// <summary>True when the block holds no values.</summary>
    public bool IsEmpty => _colors.Count == 0;

    /// <summary>Sets a colour property such as "_Color" or "_EmissionColor".</summary>
    public void SetColor(string property, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(property);
        var i = IndexOf(property);
        if (i >= 0) _colors[i] = (property, value);
        else _colors.Add((property, value));
    }

    /// <summary>The colour stored under <paramref name="property"/>, or transparent black when none is.</summary>
    public Color GetColor(string property) => TryGetColor(property, out var c) ? c : Color.Clear;

    public bool HasColor(string property) => IndexOf(property) >= 0;

    public bool TryGetColor(string property, out Color value)
    {
        var i = IndexOf(property);
        value = i >= 0 ? _colors[i].Value : default;
        return i >= 0;
    }

    /// <summary>Removes every value.</summary>
    public void Clear() => _colors.Clear();

    /// <summary>Replaces this block's values with a copy of <paramref name="source"/>'s.</summary>
    public void CopyFrom(MaterialPropertyBlock source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _colors.Clear();
        _colors.AddRange(source._colors);
    }

    private int IndexOf(string property)
    {
        for (var i = 0; i < _colors.Count; i++)
            if (string.Equals(_colors[i].Name, property, StringComparison.Ordinal)) return i;
        return -1;
    }
}
