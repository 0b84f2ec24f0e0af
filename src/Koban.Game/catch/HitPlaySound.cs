using Koban.Engine;
using Koban.Engine.Audio;
using Koban.Engine.Physics;

namespace Koban.Game;

/// <summary>Plays <see cref="sound"/> once at this object's position, at full volume, on every new contact.</summary>
public sealed class HitPlaySound : Component
{
    public AudioClip? sound;

    protected override void OnCollisionBegin(Collision collision) => World.Audio.PlayAt(sound, Transform.Position, 1f);
}
