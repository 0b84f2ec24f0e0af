using System.Diagnostics;
using System.Text;
using Koban.Engine;
using Raylib_cs;

namespace Koban.Desktop.Text;

/// <summary>
/// Finds a system font with Japanese glyphs through fontconfig and loads it with the code points the game draws.
/// Without one, text falls back to Raylib's Latin default font and one log line says so.
/// </summary>
public static class FontProvider
{
    /// <summary>Pixel height glyphs are rasterised at; other sizes are scaled from it.</summary>
    public const int BaseSize = 48;

    /// <summary>
    /// Printable ASCII, Japanese punctuation (without the marks made for vertical text only), hiragana, katakana and
    /// full-width forms: loaded with every font.
    /// </summary>
    public static IEnumerable<int> BaseCodepoints =>
        Range(0x20, 0x7E).Concat(Range(0x3000, 0x3030)).Concat(Range(0x3036, 0x303F)).Concat(Range(0x3040, 0x309F)).Concat(Range(0x30A0, 0x30FF)).Concat(Range(0xFF01, 0xFF5E));

    /// <summary>The distinct code points of <paramref name="texts"/> (surrogate pairs joined), in increasing order.</summary>
    public static int[] CollectCodepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var text in texts) AddCodepoints(text, set);
        return [.. set];
    }

    internal static void AddCodepoints(ReadOnlySpan<char> text, ISet<int> into)
    {
        foreach (var codepoint in new CodepointReader(text)) into.Add(codepoint);
    }

    /// <summary>
    /// An installed font face with Japanese glyphs: fontconfig's best match for Japanese when it is one of the
    /// faces fontconfig lists as covering Japanese, otherwise the likeliest of those (sans serif, regular, not
    /// monospaced). Null when there is none or fontconfig is missing.
    /// </summary>
    public static FontFace? FindJapaneseFont()
    {
        var listed = RunFontconfig("fc-list", ["-f", "%{file}|%{index}|%{family[0]}|%{style[0]}\n", ":lang=ja"]);
        if (listed is null) return null;
        var faces = listed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(ParseFace)
            .Where(static f => f is not null && IsLoadable(f.Value.Face.File))
            .Select(static f => f!.Value)
            .ToList();
        if (faces.Count == 0) return null;
        // fc-match always answers, even with a font that has no Japanese at all, so its answer counts only when listed.
        if (RunFontconfig("fc-match", ["-f", "%{file}|%{index}||", ":lang=ja"]) is { } best
            && ParseFace(best.Trim()) is { } match
            && faces.Exists(f => f.Face == match.Face))
            return match.Face;
        return faces
            .OrderByDescending(static f => Preference(f.Family, f.Style))
            .ThenBy(static f => f.Face.File, StringComparer.Ordinal)
            .ThenBy(static f => f.Face.Index)
            .First().Face;
    }

    /// <summary>
    /// Loads <paramref name="face"/> (usually <see cref="FindJapaneseFont"/>; null or unreadable gives the Latin
    /// fallback with one warning) with <see cref="BaseCodepoints"/> and <paramref name="codepoints"/>.
    /// <paramref name="faceData"/> is the face's <see cref="FontFace.ReadData"/> when the caller has it already.
    /// Needs an open window; call on the main thread.
    /// </summary>
    public static KobanFont Load(IEnumerable<int> codepoints, DebugLog log, FontFace? face, byte[]? faceData = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        var set = new SortedSet<int>(BaseCodepoints);
        set.UnionWith(codepoints);
        if (face is null)
        {
            log.Warning("No font with Japanese glyphs was found through fontconfig (the Debian package fonts-noto-cjk supplies one); text uses the Latin default font.");
            return Fallback(set);
        }
        try
        {
            faceData ??= face.ReadData();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"The font '{face.File}' (face {face.Index}) could not be read ({e.Message}); text uses the Latin default font.");
            return Fallback(set);
        }
        var font = Raylib.LoadFontFromMemory(".ttf", faceData, BaseSize, [.. set], set.Count);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            log.Warning($"The font '{face.File}' (face {face.Index}) could not be loaded; text uses the Latin default font.");
            return Fallback(set);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new KobanFont(font, face, faceData, set, owned: true);
    }

    private static KobanFont Fallback(IReadOnlySet<int> codepoints) => new(Raylib.GetFontDefault(), null, null, codepoints, owned: false);

    private static (FontFace Face, string Family, string Style)? ParseFace(string line)
    {
        var parts = line.Split('|');
        if (parts.Length < 4 || parts[0].Length == 0 || !int.TryParse(parts[1], out var index) || index < 0) return null;
        // The upper bits of fontconfig's index name an instance of a variable font; the face is the lower ones.
        return (new FontFace(parts[0], index & 0xFFFF), parts[2], parts[3]);
    }

    /// <summary>How well a face suits the game's text: Japanese-first, sans serif (gothic), upright and regular.</summary>
    private static int Preference(string family, string style)
    {
        var score = 0;
        if (Has(family, " JP") || Has(family, "Japanese") || Has(family, "IPA")) score += 8;
        if (Has(family, "Sans") || Has(family, "Gothic")) score += 4;
        if (Has(family, "Mono")) score -= 2;
        if (Has(style, "Regular") || Has(style, "Book") || Has(style, "Normal")) score += 2;
        return score;

        static bool Has(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsLoadable(string file) =>
        File.Exists(file) && Path.GetExtension(file).ToUpperInvariant() is ".TTF" or ".OTF" or ".TTC" or ".OTC";

    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    private static string? RunFontconfig(string tool, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = new Process { StartInfo = info };
            var output = new StringBuilder();
            // Both streams are read as they come, so a chatty tool cannot fill a pipe and stall.
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line) output.Append(line).Append('\n');
            };
            p.ErrorDataReceived += static (_, _) => { };
            if (!p.Start()) return null;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            // Without a timeout the wait also lets the last output lines arrive.
            p.WaitForExit();
            return p.ExitCode == 0 ? output.ToString() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
