namespace Koban.Engine;

/// <summary>
/// What the cloner can empty in place when a pooled copy comes back: callback lists and the engine's runtime state
/// objects, so the copy keeps their storage instead of getting new ones.
/// </summary>
internal interface IClearable
{
    void Clear();
}
