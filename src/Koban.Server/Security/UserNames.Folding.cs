/*
 * Replaces the compatibility characters in a user name with plain ones, so that Key and
 * IsSingleScript work on the folded text. Fold walks the name once by code point and passes each
 * to FoldOne, which answers null for "keep it" or the text to put in its place. Voiced goes
 * further and may rewrite the last character already in the builder, so the walk has to run left
 * to right.
 */
using System.Text;

namespace Koban.Server.Security;

public static partial class UserNames
{
    // Half-width katakana U+FF66..U+FF9D and their full-width forms, in order.
    private const string HalfWidthKatakana = "ヲァィゥェォャュョッーアイウエオカキクケコサシスセソタチツテトナニヌネノハヒフヘホマミムメモヤユヨラリルレロワン";

    /// <summary>
    /// Replacements that follow no arithmetic; some are longer than one character. FoldOne looks
    /// here last, and a code point without an entry stays as it is.
    /// </summary>
    private static readonly Dictionary<int, string> s_compatibility = new()
    {
        [0x00AA] = "a",
        [0x00B5] = "μ",
        [0x00BA] = "o",
        [0x0132] = "IJ",
        [0x0133] = "ij",
        [0x013F] = "L·",
        [0x0140] = "l·",
        [0x017F] = "s",
        [0x2071] = "i",
        [0x207F] = "n",
        [0x2102] = "C",
        [0x210A] = "g",
        [0x210B] = "H",
        [0x210C] = "H",
        [0x210D] = "H",
        [0x210E] = "h",
        [0x210F] = "ħ",
        [0x2110] = "I",
        [0x2111] = "I",
        [0x2112] = "L",
        [0x2113] = "l",
        [0x2115] = "N",
        [0x2119] = "P",
        [0x211A] = "Q",
        [0x211B] = "R",
        [0x211C] = "R",
        [0x211D] = "R",
        [0x2124] = "Z",
        [0x2126] = "Ω",
        [0x2128] = "Z",
        [0x212A] = "K",
        [0x212B] = "Å",
        [0x212C] = "B",
        [0x212D] = "C",
        [0x212F] = "e",
        [0x2130] = "E",
        [0x2131] = "F",
        [0x2133] = "M",
        [0x2134] = "o",
        [0x2139] = "i",
        [0xFB00] = "ff",
        [0xFB01] = "fi",
        [0xFB02] = "fl",
        [0xFB03] = "ffi",
        [0xFB04] = "ffl",
        [0xFB05] = "st",
        [0xFB06] = "st",
    };

    /// <summary>The name with its compatibility forms replaced by the characters they stand for.</summary>
    internal static string Fold(string name)
    {
        // Stays null until the first replacement, so a name with nothing to fold comes back as the
        // same string.
        StringBuilder? folded = null;
        var index = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            var plain = FoldOne(rune.Value, folded);
            if (plain is null)
            {
                folded?.Append(rune.ToString());
            }
            else
            {
                // The index counts UTF-16 units, so this copies the part passed over unchanged:
                // for "abＣ" the builder starts as "ab", then gets "C".
                folded ??= new StringBuilder(name, 0, index, name.Length + 8);
                folded.Append(plain);
            }

            index += rune.Utf16SequenceLength;
        }

        return folded?.ToString() ?? name;
    }

    private static string? FoldOne(int cp, StringBuilder? sofar)
    {
        switch (cp)
        {
            case >= 0xFF10 and <= 0xFF19:
            case >= 0xFF21 and <= 0xFF3A:
            case >= 0xFF41 and <= 0xFF5A:
                // Full-width forms lie 0xFEE0 above ASCII: U+FF21 gives 0x41, 'A'.
                return ((char)(cp - 0xFEE0)).ToString();
            case >= 0xFF66 and <= 0xFF9D:
                return HalfWidthKatakana[cp - 0xFF66].ToString();
            case 0xFF9E or 0xFF9F:
                return Voiced(cp == 0xFF9F, sofar);
            case >= 0x1D400 and <= 0x1D6A3:
                // The range holds 13 alphabets of 52 letters, capitals first: U+1D41A has offset
                // 26 and gives 'a'.
                var letter = (cp - 0x1D400) % 52;
                return ((char)(letter < 26 ? 'A' + letter : 'a' + letter - 26)).ToString();
            case 0x1D6A4:
                return "ı";
            case 0x1D6A5:
                return "ȷ";
            case >= 0x1D7CE and <= 0x1D7FF:
                return ((char)('0' + ((cp - 0x1D7CE) % 10))).ToString();
            default:
                return s_compatibility.GetValueOrDefault(cp);
        }
    }

    // A half-width voiced (or semi-voiced) mark joins the kana before it, as the full-width ガ or パ.
    private static string Voiced(bool semi, StringBuilder? sofar)
    {
        if (sofar is { Length: > 0 })
        {
            var before = sofar[^1];
            // ハ, バ and パ are consecutive code points, hence +1 for voiced and +2 for semi-voiced.
            // From カ to チ plain and voiced kana alternate (カ U+30AB, ガ U+30AC); the small ッ then
            // shifts the pairs by one, so ツ, テ and ト have their own arm.
            char? joined = semi
                ? before is 'ハ' or 'ヒ' or 'フ' or 'ヘ' or 'ホ' ? (char)(before + 2) : null
                : before switch
                {
                    >= 'カ' and <= 'ト' when (before - 'カ') % 2 == 0 && before is not ('ッ' or 'ツ' or 'テ' or 'ト') => (char)(before + 1),
                    'ツ' or 'テ' or 'ト' => (char)(before + 1),
                    'ハ' or 'ヒ' or 'フ' or 'ヘ' or 'ホ' => (char)(before + 1),
                    'ウ' => 'ヴ',
                    'ワ' => 'ヷ',
                    'ヲ' => 'ヺ',
                    _ => null,
                };
            if (joined is { } kana)
            {
                sofar[^1] = kana;
                // Empty rather than null: the mark is used up, while null would make Fold append
                // it.
                return "";
            }
        }

        return semi ? "\u309A" : "\u3099";
    }
}
