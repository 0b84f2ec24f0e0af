using System.Diagnostics;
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

    /// <summary>Printable ASCII, Japanese punctuation, hiragana, katakana and full-width forms: loaded with every font.</summary>
    public static IEnumerable<int> BaseCodepoints =>
        Range(0x20, 0x7E).Concat(Range(0x3000, 0x303F)).Concat(Range(0x3040, 0x309F)).Concat(Range(0x30A0, 0x30FF)).Concat(Range(0xFF01, 0xFF5E));

    /// <summary>The distinct code points of <paramref name="texts"/> (surrogate pairs joined), in increasing order.</summary>
    public static int[] CollectCodepoints(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>();
        foreach (var text in texts) AddCodepoints(text, set);
        return [.. set];
    }

    internal static void AddCodepoints(string text, ISet<int> into)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                into.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else if (!char.IsControl(text[i]))
            {
                into.Add(text[i]);
            }
        }
    }

    /// <summary>
    /// The path of an installed TrueType or OpenType font with Japanese glyphs, asking fontconfig first for its best
    /// match and then for any such font; null when there is none (or fontconfig is missing). Font collections (.ttc)
    /// are skipped: Raylib reads only the first font of a file.
    /// </summary>
    public static string? FindJapaneseFontFile()
    {
        var best = RunFontconfig("fc-match", ["-f", "%{file}", ":lang=ja"]);
        if (best is not null && IsLoadable(best.Trim())) return best.Trim();
        var all = RunFontconfig("fc-list", [":lang=ja", "file"]);
        if (all is null) return null;
        var files = all.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(static l => l.TrimEnd(':').Trim())
            .Where(IsLoadable)
            .OrderByDescending(static f => f.Contains("gothic", StringComparison.OrdinalIgnoreCase) || f.Contains("sans", StringComparison.OrdinalIgnoreCase))
            .ThenBy(static f => f, StringComparer.Ordinal);
        return files.FirstOrDefault();
    }

    /// <summary>
    /// Loads the Japanese font (or the Latin fallback) with <see cref="BaseCodepoints"/> and <paramref name="codepoints"/>.
    /// Needs an open window; call on the main thread.
    /// </summary>
    public static KobanFont Load(IEnumerable<int> codepoints, DebugLog log, string? fontFile = null)
    {
        fontFile ??= FindJapaneseFontFile();
        var set = new SortedSet<int>(BaseCodepoints);
        set.UnionWith(codepoints);
        if (fontFile is null)
        {
            log.Warning("No font with Japanese glyphs was found (install fonts-ipafont-gothic or fonts-noto-cjk); text uses the Latin default font.");
            return new KobanFont(Raylib.GetFontDefault(), null, set, owned: false);
        }
        var font = Raylib.LoadFontEx(fontFile, BaseSize, [.. set], set.Count);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            log.Warning($"The font '{fontFile}' could not be loaded; text uses the Latin default font.");
            return new KobanFont(Raylib.GetFontDefault(), null, set, owned: false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new KobanFont(font, fontFile, set, owned: true);
    }

    private static bool IsLoadable(string file) =>
        file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    private static IEnumerable<int> Range(int first, int last) => Enumerable.Range(first, last - first + 1);

    private static string? RunFontconfig(string tool, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
