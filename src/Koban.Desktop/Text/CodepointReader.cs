namespace Koban.Desktop.Text;

/// <summary>
/// The drawable code points of a text, in order: surrogate pairs joined, control characters (line breaks) left
/// out, a lone surrogate read as itself. A struct walked by <c>foreach</c>, so checking a text allocates nothing.
/// </summary>
internal ref struct CodepointReader(ReadOnlySpan<char> text)
{
    private readonly ReadOnlySpan<char> _text = text;
    private int _next;

    public int Current { get; private set; }

    public readonly CodepointReader GetEnumerator() => this;

    public bool MoveNext()
    {
        while (_next < _text.Length)
        {
            var c = _text[_next++];
            if (char.IsHighSurrogate(c) && _next < _text.Length && char.IsLowSurrogate(_text[_next]))
            {
                Current = char.ConvertToUtf32(c, _text[_next++]);
                return true;
            }
            if (char.IsControl(c)) continue;
            Current = c;
            return true;
        }
        return false;
    }
}
