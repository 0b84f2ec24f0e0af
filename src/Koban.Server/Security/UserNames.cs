using System.Globalization;
using System.Text;

namespace Koban.Server.Security;

/// <summary>
/// User names as the uniqueness rule sees them. Two names that differ only by letter case or by compatibility
/// form have one <see cref="Key"/>; the account keeps the name as typed for display. A name's letters must come
/// from one script, so that a Cyrillic "а" cannot pass for a Latin "a"; Japanese kanji, hiragana, katakana and
/// the long-vowel mark count as one script, and ASCII digits, '_', '-' and '.' go with any.
/// </summary>
/// <remarks>
/// The service runs with invariant globalization, where string normalisation does nothing, so the compatibility
/// forms a name's letters and digits can take are folded here (the NFKC mappings of those characters): full-width
/// Latin letters and digits, half-width katakana with their voiced marks, mathematical Latin letters and digits,
/// Latin ligatures, the letter-like symbols and the few Latin compatibility letters. Marks and symbols are not
/// name characters, so decomposed forms cannot occur.
/// </remarks>
public static partial class UserNames
{
    // Blocks of the scripts names are written in, by first and last code point; a letter outside them is
    // taken to belong to the script of its 128-code-point block.
    private static readonly (int First, int Last, string Script)[] s_blocks =
    [
        (0x0041, 0x005A, "Latin"), (0x0061, 0x007A, "Latin"), (0x00AA, 0x00AA, "Latin"), (0x00BA, 0x00BA, "Latin"),
        (0x00C0, 0x024F, "Latin"), (0x0250, 0x02AF, "Latin"), (0x1D00, 0x1DBF, "Latin"), (0x1E00, 0x1EFF, "Latin"),
        (0x2C60, 0x2C7F, "Latin"), (0xA720, 0xA7FF, "Latin"), (0xAB30, 0xAB6F, "Latin"), (0xFB00, 0xFB06, "Latin"),
        (0x0370, 0x03FF, "Greek"), (0x1F00, 0x1FFF, "Greek"),
        (0x0400, 0x052F, "Cyrillic"), (0x1C80, 0x1C8F, "Cyrillic"), (0x2DE0, 0x2DFF, "Cyrillic"), (0xA640, 0xA69F, "Cyrillic"),
        (0x0530, 0x058F, "Armenian"), (0xFB13, 0xFB17, "Armenian"),
        (0x0590, 0x05FF, "Hebrew"), (0xFB1D, 0xFB4F, "Hebrew"),
        (0x0600, 0x06FF, "Arabic"), (0x0750, 0x077F, "Arabic"), (0x08A0, 0x08FF, "Arabic"), (0xFB50, 0xFDFF, "Arabic"), (0xFE70, 0xFEFF, "Arabic"),
        (0x0900, 0x097F, "Devanagari"), (0x0980, 0x09FF, "Bengali"), (0x0A00, 0x0A7F, "Gurmukhi"), (0x0A80, 0x0AFF, "Gujarati"),
        (0x0B00, 0x0B7F, "Oriya"), (0x0B80, 0x0BFF, "Tamil"), (0x0C00, 0x0C7F, "Telugu"), (0x0C80, 0x0CFF, "Kannada"),
        (0x0D00, 0x0D7F, "Malayalam"), (0x0D80, 0x0DFF, "Sinhala"), (0x0E00, 0x0E7F, "Thai"), (0x0E80, 0x0EFF, "Lao"),
        (0x0F00, 0x0FFF, "Tibetan"), (0x1000, 0x109F, "Myanmar"),
        (0x10A0, 0x10FF, "Georgian"), (0x1C90, 0x1CBF, "Georgian"), (0x2D00, 0x2D2F, "Georgian"),
        (0x1100, 0x11FF, "Hangul"), (0x3130, 0x318F, "Hangul"), (0xA960, 0xA97F, "Hangul"), (0xAC00, 0xD7FF, "Hangul"),
        (0x1200, 0x139F, "Ethiopic"), (0x13A0, 0x13FF, "Cherokee"), (0x1780, 0x17FF, "Khmer"), (0x1800, 0x18AF, "Mongolian"),
        (0x3005, 0x3007, "Japanese"), (0x3021, 0x3029, "Japanese"), (0x3031, 0x3035, "Japanese"), (0x3038, 0x303C, "Japanese"),
        (0x3041, 0x30FF, "Japanese"), (0x31F0, 0x31FF, "Japanese"), (0x3400, 0x4DBF, "Japanese"), (0x4E00, 0x9FFF, "Japanese"),
        (0xF900, 0xFAFF, "Japanese"), (0x20000, 0x3134F, "Japanese"),
        (0x3100, 0x312F, "Bopomofo"), (0x31A0, 0x31BF, "Bopomofo"),
    ];

    /// <summary>The name under the uniqueness rule: compatibility forms folded (NFKC) and letter case folded.</summary>
    public static string Key(string name) => Fold(name).ToUpperInvariant().ToLowerInvariant();

    /// <summary>True when every letter and non-ASCII digit of the name (in its compatibility form) is of one script.</summary>
    public static bool IsSingleScript(string name)
    {
        string? script = null;
        foreach (var rune in Fold(name).EnumerateRunes())
        {
            if (rune.IsAscii && !Rune.IsLetter(rune))
            {
                continue;
            }

            var category = Rune.GetUnicodeCategory(rune);
            if (category is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber
                or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber))
            {
                continue;
            }

            var own = ScriptOf(rune.Value);
            if (script is null)
            {
                script = own;
            }
            else if (script != own)
            {
                return false;
            }
        }

        return true;
    }

    private static string ScriptOf(int codePoint)
    {
        foreach (var (first, last, script) in s_blocks)
        {
            if (codePoint >= first && codePoint <= last)
            {
                return script;
            }
        }

        return "U+" + (codePoint >> 7).ToString("X", CultureInfo.InvariantCulture);
    }
}
