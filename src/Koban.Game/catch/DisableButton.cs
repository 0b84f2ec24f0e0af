using Koban.Engine;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>Hides a button when it starts; <see cref="MenuOpen"/> shows and hides it in turn.</summary>
public sealed class DisableButton : Component
{
    public UiButton? disableAdsButton;

    /// <summary>Whether the next <see cref="MenuOpen"/> hides the button; it ignores what the button shows now.</summary>
    private bool check;

    protected override void OnStarted() => disableAdsButton.Alive()?.SceneObject.SetActive(false);

    /// <summary>Shows the button on the first call, hides it on the second, and so on.</summary>
    public void MenuOpen()
    {
        disableAdsButton.Alive()?.SceneObject.SetActive(!check);
        check = !check;
    }
}
