using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// The menu's screenshot panel, switched off in this game: the panel is hidden when the component is created, and the
/// preview image shows only while it holds a picture. The button handler stays for scene content to bind.
/// </summary>
public class TakeScreenshot : Component
{
    /// <summary>The panel with the screenshot controls; hidden at creation.</summary>
    public SceneObject? screenshotPanel;

    /// <summary>Preview picture of a screenshot.</summary>
    public UiTextureImage? previewImage;

    protected override void OnCreated() => screenshotPanel.Alive()?.SetActive(false);

    protected override void OnFrame()
    {
        if (previewImage.IsAlive()) previewImage.Enabled = previewImage.Texture is not null;
    }

    /// <summary>Does nothing: capturing is off in this game.</summary>
    public void OnTakeScreenshotButtonPressed()
    {
    }
}
