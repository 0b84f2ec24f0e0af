using Raylib_cs;

namespace Koban.Desktop.Text;

/// <summary>A loaded font and the code points it holds glyphs for. Unloaded on the main thread by <see cref="Dispose"/>.</summary>
public sealed class KobanFont : IDisposable
{
    private readonly bool _owned;
    private bool _disposed;

    internal KobanFont(Font font, string? file, IReadOnlySet<int> codepoints, bool owned)
    {
        Font = font;
        File = file;
        Codepoints = codepoints;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>The font file, or null for Raylib's Latin default font.</summary>
    public string? File { get; }

    /// <summary>True when the font came from a file with Japanese glyphs.</summary>
    public bool HasJapanese => File is not null;

    public IReadOnlySet<int> Codepoints { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned) Raylib.UnloadFont(Font);
    }
}
