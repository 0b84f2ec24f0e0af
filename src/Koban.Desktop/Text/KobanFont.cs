using Raylib_cs;

namespace Koban.Desktop.Text;

/// <summary>A loaded font and the code points it holds glyphs for. Unloaded on the main thread by <see cref="Dispose"/>.</summary>
public sealed class KobanFont : IDisposable
{
    private readonly bool _owned;
    private bool _disposed;

    internal KobanFont(Font font, FontFace? face, byte[]? faceData, IReadOnlySet<int> codepoints, bool owned)
    {
        Font = font;
        Face = face;
        FaceData = faceData;
        Codepoints = codepoints;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>The font face the glyphs come from, or null for Raylib's Latin default font.</summary>
    public FontFace? Face { get; }

    /// <summary>True when the font came from a face with Japanese glyphs.</summary>
    public bool HasJapanese => Face is not null;

    public IReadOnlySet<int> Codepoints { get; }

    /// <summary>The face's font-file bytes, kept so the atlas can be rebuilt with more characters without reading the file again.</summary>
    internal byte[]? FaceData { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_owned) Raylib.UnloadFont(Font);
    }
}
