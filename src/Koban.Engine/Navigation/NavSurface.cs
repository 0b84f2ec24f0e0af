namespace Koban.Engine.Navigation;

/// <summary>
/// A scene's walkable grid: baked from the level's static colliders the first time an agent or caller asks for
/// <see cref="Grid"/> (so the whole level exists by then), or at once through <see cref="Bake"/>. Agents use the
/// first surface of the loaded scenes unless given one.
/// </summary>
public sealed class NavSurface : Component
{
    private NavBakeSettings _settings = new();
    [RuntimeState] private NavGrid? _grid;

    /// <summary>What the grid is baked for; changing it bakes again at the next use.</summary>
    public NavBakeSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            _settings = value;
            _grid = null;
        }
    }

    /// <summary>The baked grid, baking it first when needed.</summary>
    public NavGrid Grid => _grid ??= NavGrid.Bake(World.Physics, _settings);

    /// <summary>Bakes the grid again from the colliders as they stand now (after the level changed).</summary>
    public NavGrid Bake() => _grid = NavGrid.Bake(World.Physics, _settings);
}
