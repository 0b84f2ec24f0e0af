using System.Numerics;
using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// Holds a 3D model in a slot of the screen's layout: centred on <see cref="slot"/>, <see cref="depth"/> units in
/// front of the main camera, and scaled so a model of <see cref="modelSize"/> fills <see cref="fill"/> of the slot,
/// whatever the window's size and shape.
/// </summary>
public sealed class ModelOnUi : Component
{
    /// <summary>The rectangle the model stands in.</summary>
    public UiRect? slot;

    /// <summary>World units in front of the camera.</summary>
    public float depth = 10f;

    /// <summary>The model's width (as it turns) and height in world units at scale 1.</summary>
    public Vector2 modelSize = Vector2.One;

    /// <summary>Share of the slot's width or height (whichever binds) the model takes up.</summary>
    public float fill = 0.85f;

    protected override void OnAfterFrame()
    {
        if (slot.Alive() is not { } s || World.Rendering.MainCamera is not { } camera) return;
        var rect = s.ScreenRect;
        var screenHeight = World.Device.Screen.Height;
        if (rect.Width <= 0f || rect.Height <= 0f || screenHeight <= 0) return;
        // UI rectangles run from the top-left corner; camera points from the bottom-left.
        var centre = new Vector3(rect.X + rect.Width * 0.5f, screenHeight - (rect.Y + rect.Height * 0.5f), depth);
        Transform.Position = camera.ScreenToWorldPoint(centre);
        var unitsPerPixel = 2f * depth * MathF.Tan(camera.FieldOfView * MathEx.Deg2Rad * 0.5f) / screenHeight;
        var scale = fill * unitsPerPixel * MathF.Min(rect.Width / modelSize.X, rect.Height / modelSize.Y);
        Transform.LocalScale = new Vector3(scale);
    }
}
