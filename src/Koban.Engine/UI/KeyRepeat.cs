namespace Koban.Engine.UI;

/// <summary>
/// Turns held editing keys into repeated presses: once when the key goes down, then after
/// <see cref="Delay"/> every <see cref="Interval"/> seconds of real time while it stays down.
/// </summary>
internal sealed class KeyRepeat
{
    public const float Delay = 0.5f;
    public const float Interval = 0.05f;

    private Key _key;
    private float _next;

    /// <summary>The keys the text editors repeat.</summary>
    public static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.LeftArrow, Key.RightArrow, Key.Home, Key.End];

    /// <summary>The editing keys pressed (or repeated) this frame, in a fixed order.</summary>
    public void Collect(Input input, float now, List<Key> pressed)
    {
        foreach (var k in EditingKeys)
        {
            if (input.GetKeyDown(k))
            {
                pressed.Add(k);
                _key = k;
                _next = now + Delay;
            }
        }
        if (_key == Key.None) return;
        if (!input.GetKey(_key))
        {
            _key = Key.None;
            return;
        }
        if (!input.GetKeyDown(_key) && now >= _next)
        {
            pressed.Add(_key);
            _next = now + Interval;
        }
    }
}
