namespace Koban.Engine.Physics;

/// <summary>
/// The world's 32 layer names and which layers' colliders touch one another. Layers 0..5 and 8 have fixed names;
/// the others are free for the game (unnamed ones read as "").
/// </summary>
public sealed class LayerTable
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Reserved for the first-person weapon models, drawn by their own camera.</summary>
    public const int FPSWeapon = 8;

    private readonly string[] _names = new string[32];
    private readonly int[] _collides = new int[32];

    public LayerTable()
    {
        Array.Fill(_names, "");
        Array.Fill(_collides, LayerMask.All);
        _names[Default] = "Default";
        _names[TransparentFX] = "TransparentFX";
        _names[IgnoreRaycast] = "Ignore Raycast";
        _names[Water] = "Water";
        _names[UI] = "UI";
        _names[FPSWeapon] = "FPSWeapon";
    }

    /// <summary>The layer called <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return -1;
        return Array.IndexOf(_names, name);
    }

    /// <summary>The name of <paramref name="layer"/> (0..31); "" when unnamed.</summary>
    public string LayerToName(int layer)
    {
        LayerMask.Of(layer);
        return _names[layer];
    }

    /// <summary>Names a free layer. The built-in names cannot change.</summary>
    public void SetName(int layer, string name)
    {
        LayerMask.Of(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (layer is <= UI or FPSWeapon && _names[layer].Length > 0)
            throw new InvalidOperationException($"Layer {layer} is built in as \"{_names[layer]}\".");
        if (name.Length > 0 && NameToLayer(name) is var other and >= 0 && other != layer)
            throw new ArgumentException($"Layer {other} is already called \"{name}\".", nameof(name));
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; an unknown name is an error.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"No layer is called \"{n}\".", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (contacts and character moves).</summary>
    public bool Collides(int a, int b) => (_collides[a] & (1 << b)) != 0;

    /// <summary>Sets whether layers <paramref name="a"/> and <paramref name="b"/> touch; both ways at once.</summary>
    public void SetCollides(int a, int b, bool collides)
    {
        LayerMask.Of(a);
        LayerMask.Of(b);
        if (collides)
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
        else
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
    }

    /// <summary>The layers that layer <paramref name="layer"/> touches.</summary>
    public int CollisionMask(int layer) => _collides[layer];
}
