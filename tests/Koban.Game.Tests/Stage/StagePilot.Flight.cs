using System.Numerics;
using Koban.Engine;
using Koban.Game.Scenes;

namespace Koban.Game.Tests.Stage;

internal sealed partial class StagePilot
{
    /// <summary>How far above the point the flight climbs before it lets go and drifts onto it, units.</summary>
    private const float FlightClearance = 1.2f;

    /// <summary>
    /// Flies to the named object with the jetpack: faces it, jumps while walking on, presses jump again in the air and
    /// holds it until the feet are <see cref="FlightClearance"/> above the point, then lets go and walks onto it. False
    /// (with <see cref="Stopped"/> set) when the point is missing or not reached within <paramref name="seconds"/>, as
    /// without a jetpack, where the jump falls back short.
    /// </summary>
    public bool TryFlyTo(string objectName, float seconds = 12f)
    {
        if (!Locate(objectName, out var at)) return false;
        SetButton("Fire", false);
        SetAxis("Horizontal", 0f);
        var jetpack = Player?.Get<Jetpack>();
        m_Log.Add($"frame {NextFrame}: flying to {objectName} (jetpack {(jetpack?.isJetpackUnlocked == true ? "on" : "locked")}, gauge {jetpack?.currentFillRatio:0.00})");
        var frames = (int)(seconds / Dt);
        var phase = 0;
        for (var i = 0; i < frames; i++)
        {
            if (ActiveScene != StageScene.SceneName || Player is not { } player) return Stop("");
            var feet = player.Transform.Position;
            if (Flat(feet - at).Length() <= ReachRadius && MathF.Abs(feet.Y - at.Y) < 0.5f) return Reached(objectName);
            var grounded = player.Get<PlayerCharacterController>()!.isGrounded;
            Turn(Flat(at - (feet + new Vector3(0f, 1.62f, 0f))), level: true);
            SetAxis("Vertical", 1f);
            // Jump, let go for a frame, then press and hold: the second press in the air lights the jetpack.
            switch (phase)
            {
                case 0 when grounded:
                    SetButton("Jump", true);
                    phase = 1;
                    break;
                case 1:
                    SetButton("Jump", false);
                    phase = 2;
                    break;
                case 2:
                    SetButton("Jump", true);
                    phase = 3;
                    break;
                // Let go once the climb carries the feet to the clearance, so the landing is a short drop.
                case 3 when feet.Y + Coast(player) > at.Y + FlightClearance:
                    SetButton("Jump", false);
                    phase = 4;
                    break;
                case 4 when grounded:
                    // Landed: on the point's level it walks the rest; short of it, it tries again.
                    if (MathF.Abs(feet.Y - at.Y) >= 0.5f) phase = 0;
                    break;
            }
            Step();
        }
        SetButton("Jump", false);
        return Stop($"did not fly to '{objectName}' at {at} within {seconds} s");
    }

    /// <summary>How much higher the player's upward speed carries it once the thrust stops, units.</summary>
    private static float Coast(SceneObject player)
    {
        var controller = player.Get<PlayerCharacterController>()!;
        var up = MathF.Max(0f, controller.characterVelocity.Y);
        return up * up / (2f * controller.gravityDownForce);
    }
}
