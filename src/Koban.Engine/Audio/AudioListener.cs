namespace Koban.Engine.Audio;

/// <summary>
/// The ears of the world: positional sources are attenuated by their distance to this object and panned by
/// their direction in its frame (+x to the right ear). The first active and enabled listener is used; with
/// none, the listener sits at the world origin facing +z.
/// </summary>
public sealed class AudioListener : Component
{
}
