/*
 * Swaps the icon when the player's stance event fires, so no work is done per frame.
 */
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>A standing or crouching icon.</summary>
public class StanceHUD : Component
{
    public UiImage? stanceImage;
    public Sprite? standingSprite;
    public Sprite? crouchingSprite;

    protected override void OnStarted()
    {
        var character = World.FindFirst<PlayerCharacterController>();
        DebugUtility.HandleErrorIfNullFindObject(character, this);
        if (character is null) return;
        character.onStanceChanged.Add(OnStanceChanged);
        // The event reports only later changes, so the current stance is applied once by hand to
        // give the icon its first sprite.
        OnStanceChanged(character.isCrouching);
    }

    public void OnStanceChanged(bool crouched) => stanceImage.Alive()?.Sprite = crouched ? crouchingSprite : standingSprite;
}
