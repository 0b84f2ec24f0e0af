using Koban.Engine;
using Koban.Engine.UI;
using Koban.Online;

namespace Koban.Game;

/// <summary>Shows the backend client's current user in a text, every frame.</summary>
public sealed class getCurrentUser : Component
{
    /// <summary>Object whose text shows the current user.</summary>
    public SceneObject? CurrentUser_Text;

    private UiLabel? m_Text;

    protected override void OnFrame()
    {
        if (m_Text.Alive() is null) m_Text = CurrentUser_Text.Alive()?.Get<UiLabel>();
        if (m_Text is null) return;
        var user = World.Services.Get<BackendClient>().CurrentUser;
        var text = user is null ? "CurrentUser: nothing" : "CurrentUser:" + user.UserName;
        if (m_Text.Text != text) m_Text.Text = text;
    }
}
