/*
 * Each test makes its own LayerTable, so a name or layer pair changed in one cannot reach another.
 * Together they pin the starting names, the naming of free slots and the masks built from them,
 * and the pairwise collision switches.
 */
using Koban.Engine.Physics;

namespace Koban.Engine.Tests.Physics;

public class LayerTableTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("FPSWeapon", 8)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    public void Built_in_layers_have_their_names(string name, int layer)
    {
        var layers = new LayerTable();
        Assert.Equal(layer, layers.NameToLayer(name));
        // -1 stands for an unknown or empty name and is no layer, so only found layers are looked
        // up in reverse.
        if (layer >= 0) Assert.Equal(name, layers.LayerToName(layer));
    }

    [Fact]
    public void Free_layers_can_be_named_and_masks_built_from_names()
    {
        var layers = new LayerTable();
        // A free layer reads back as an empty name.
        Assert.Equal("", layers.LayerToName(9));
        layers.SetName(9, "Enemy");
        Assert.Equal(9, layers.NameToLayer("Enemy"));
        Assert.Equal((1 << 9) | (1 << 4), layers.GetMask("Enemy", "Water"));
        Assert.Equal(0, layers.GetMask());
        Assert.Throws<ArgumentException>(() => layers.GetMask("Missing"));
        // Layer 8 is already "FPSWeapon"; layer 10 below is free, but its name belongs to layer 9.
        Assert.Throws<InvalidOperationException>(() => layers.SetName(8, "Other"));
        Assert.Throws<ArgumentException>(() => layers.SetName(10, "Enemy"));
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.LayerToName(32));
        Assert.Equal(8, LayerMask.FirstLayer(layers.GetMask("FPSWeapon")));
        Assert.True(LayerMask.Contains(LayerMask.DefaultQuery, 0));
        Assert.False(LayerMask.Contains(LayerMask.DefaultQuery, LayerTable.IgnoreRaycast));
    }

    [Fact]
    public void The_collision_matrix_is_symmetric()
    {
        var layers = new LayerTable();
        Assert.True(layers.Collides(3, 7));
        // Switched off as (7, 3) and read both ways; (3, 3) must stay on.
        layers.SetCollides(7, 3, false);
        Assert.False(layers.Collides(3, 7));
        Assert.False(layers.Collides(7, 3));
        Assert.True(layers.Collides(3, 3));
        layers.SetCollides(3, 7, true);
        Assert.True(layers.Collides(7, 3));
    }
}
