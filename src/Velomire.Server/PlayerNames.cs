using System.Globalization;
using System.Text;

namespace Velomire.Server;

/// <summary>
/// What a player may be called (shown on the public page and in every game's board), and the key
/// that keeps two players from being called alike: the name after NFKC and case folding, with the
/// Cyrillic and Greek letters that are drawn like Latin ones read as those. A name keeps to one
/// alphabet (Latin may go with Chinese, Japanese or Korean characters), shows at least one letter
/// or digit, holds nothing invisible and only a few accents.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 24;
    public const int MaxMarksPerLetter = 2;
    public const int MaxMarks = 16;

    /// <summary>True when the runtime really normalises text: without ICU (invariant globalisation) NFKC silently does nothing.</summary>
    public static bool NormalizationWorks => "ｌ".Normalize(NormalizationForm.FormKC) == "l";

    /// <summary>The cleaned name, or null with the reason (fit to show the player) when it cannot be used.</summary>
    public static string? Check(string? raw, out string problem)
    {
        problem = "";
        if (raw is null) { problem = "Choose a name"; return null; }
        if (raw.Length > MaxLength * 8) { problem = $"A name is at most {MaxLength} characters"; return null; }
        string name;
        try { name = raw.Normalize(NormalizationForm.FormKC); }
        catch (ArgumentException) { problem = "That name is not valid text"; return null; }

        var clean = new StringBuilder(name.Length);
        var scripts = new HashSet<string>();
        bool visible = false, space = false;
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (IsInvisible(rune.Value)) { problem = "A name cannot hold invisible characters"; return null; }
            // Control and format characters (direction overrides, zero-width joins) let one name pose as another.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.Surrogate)
            {
                problem = "A name cannot hold control characters";
                return null;
            }
            if (category == UnicodeCategory.SpaceSeparator)
            {
                // NFKC made every wide or fixed space a plain one; a run of them reads as one.
                if (rune.Value != ' ') { problem = "A name cannot hold invisible characters"; return null; }
                space = clean.Length > 0;
                continue;
            }
            if (category is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark))
            {
                if (Rune.IsLetterOrDigit(rune) || category is UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber) visible = true;
                if (ScriptOf(rune.Value) is { } script) scripts.Add(script);
            }
            if (space) { clean.Append(' '); space = false; }
            clean.Append(rune.ToString());
        }
        name = clean.ToString();
        if (TooManyMarks(name) is { } marks) { problem = marks; return null; }
        if (name.Length == 0) { problem = "Choose a name"; return null; }
        if (!visible) { problem = "A name needs a letter or a digit"; return null; }
        if (new StringInfo(name).LengthInTextElements > MaxLength) { problem = $"A name is at most {MaxLength} characters"; return null; }
        if (!OneAlphabet(scripts))
        {
            problem = $"A name keeps to one alphabet ({string.Join(" and ", scripts.Order(StringComparer.Ordinal))})";
            return null;
        }
        return name;
    }

    /// <summary>Marks counted as they stack, decomposed: a composed ö carries one as much as o with its dots does.</summary>
    private static string? TooManyMarks(string name)
    {
        int total = 0, onLetter = 0;
        foreach (var rune in name.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)) { onLetter = 0; continue; }
            if (++onLetter > MaxMarksPerLetter) return "Too many accents on one letter";
            if (++total > MaxMarks) return "Too many accents in one name";
        }
        return null;
    }

    /// <summary>The uniqueness key of a name that <see cref="Check"/> cleaned: two names with one key look alike.</summary>
    public static string Key(string name)
    {
        var folded = new StringBuilder(name.Length);
        foreach (var rune in name.Normalize(NormalizationForm.FormKC).EnumerateRunes())
        {
            // Upper then lower joins the forms that lower alone keeps apart (final sigma, long s).
            var r = Rune.ToLowerInvariant(Rune.ToUpperInvariant(rune));
            if (r.Value is 'ß' or 0x1E9E) folded.Append("ss");
            else if (r.Value < 0x10000 && LatinLookAlike.TryGetValue((char)r.Value, out var latin)) folded.Append(latin);
            else folded.Append(r.ToString());
        }
        // Folding can undo the composed form (a Cyrillic ё read as Latin e with its dots).
        return folded.ToString().Normalize(NormalizationForm.FormKC);
    }

    // Lower-case Cyrillic and Greek letters whose own form, or whose capital, is drawn as a Latin letter.
    private static readonly Dictionary<char, string> LatinLookAlike = new()
    {
        ['а'] = "a", ['в'] = "b", ['е'] = "e", ['ё'] = "e\u0308", ['к'] = "k", ['м'] = "m", ['н'] = "h", ['о'] = "o",
        ['р'] = "p", ['с'] = "c", ['т'] = "t", ['у'] = "y", ['х'] = "x", ['і'] = "i", ['ї'] = "i\u0308", ['ј'] = "j",
        ['ѕ'] = "s", ['һ'] = "h", ['ԛ'] = "q", ['ԝ'] = "w", ['ӏ'] = "l", ['ԁ'] = "d", ['ѵ'] = "v", ['ү'] = "y",
        ['α'] = "a", ['β'] = "b", ['ε'] = "e", ['ζ'] = "z", ['η'] = "h", ['ι'] = "i", ['κ'] = "k", ['μ'] = "m",
        ['ν'] = "n", ['ο'] = "o", ['ρ'] = "p", ['τ'] = "t", ['υ'] = "y", ['χ'] = "x", ['ϲ'] = "c", ['ϳ'] = "j",
    };

    private static bool OneAlphabet(HashSet<string> scripts) =>
        scripts.Count <= 1 || Allowed.Any(scripts.IsSubsetOf);

    // The mixes that are one writing system: Japanese, Chinese with its phonetic letters, Korean; each may carry Latin.
    private static readonly HashSet<string>[] Allowed =
    [
        ["Latin", "Han", "Hiragana", "Katakana"],
        ["Latin", "Han", "Bopomofo"],
        ["Latin", "Han", "Hangul"],
    ];

    /// <summary>Characters that draw nothing: the default-ignorable ones, the Hangul and Braille blanks.</summary>
    private static bool IsInvisible(int c) => c switch
    {
        0x00AD or 0x034F or 0x061C or 0x115F or 0x1160 or 0x17B4 or 0x17B5 or 0x2800 or 0x3164 or 0xFEFF or 0xFFA0 or 0xFFFC => true,
        >= 0x180B and <= 0x180F => true,
        >= 0x200B and <= 0x200F => true,
        >= 0x202A and <= 0x202E => true,
        >= 0x2060 and <= 0x206F => true,
        >= 0xFE00 and <= 0xFE0F => true,
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true,
        >= 0x1D173 and <= 0x1D17A => true,
        >= 0xE0000 and <= 0xE0FFF => true,
        _ => false,
    };

    // Blocks of the writing systems a name may be in; a letter elsewhere counts as its block's own script.
    private static readonly (int First, int Last, string Script)[] Blocks =
    [
        (0x0041, 0x005A, "Latin"), (0x0061, 0x007A, "Latin"), (0x00AA, 0x00AA, "Latin"), (0x00BA, 0x00BA, "Latin"),
        (0x00C0, 0x024F, "Latin"), (0x0250, 0x02AF, "Latin"), (0x0370, 0x03FF, "Greek"), (0x0400, 0x052F, "Cyrillic"),
        (0x0530, 0x058F, "Armenian"), (0x0590, 0x05FF, "Hebrew"), (0x0600, 0x06FF, "Arabic"), (0x0700, 0x074F, "Syriac"),
        (0x0750, 0x077F, "Arabic"), (0x0780, 0x07BF, "Thaana"), (0x08A0, 0x08FF, "Arabic"), (0x0900, 0x097F, "Devanagari"),
        (0x0980, 0x09FF, "Bengali"), (0x0A00, 0x0A7F, "Gurmukhi"), (0x0A80, 0x0AFF, "Gujarati"), (0x0B00, 0x0B7F, "Oriya"),
        (0x0B80, 0x0BFF, "Tamil"), (0x0C00, 0x0C7F, "Telugu"), (0x0C80, 0x0CFF, "Kannada"), (0x0D00, 0x0D7F, "Malayalam"),
        (0x0D80, 0x0DFF, "Sinhala"), (0x0E00, 0x0E7F, "Thai"), (0x0E80, 0x0EFF, "Lao"), (0x0F00, 0x0FFF, "Tibetan"),
        (0x1000, 0x109F, "Myanmar"), (0x10A0, 0x10FF, "Georgian"), (0x1100, 0x11FF, "Hangul"), (0x1200, 0x139F, "Ethiopic"),
        (0x1780, 0x17FF, "Khmer"), (0x1800, 0x18AF, "Mongolian"), (0x1C80, 0x1C8F, "Cyrillic"), (0x1C90, 0x1CBF, "Georgian"),
        (0x1D00, 0x1DBF, "Latin"), (0x1E00, 0x1EFF, "Latin"), (0x1F00, 0x1FFF, "Greek"), (0x2C60, 0x2C7F, "Latin"),
        (0x2DE0, 0x2DFF, "Cyrillic"), (0x2E80, 0x2FDF, "Han"), (0x3005, 0x3007, "Han"), (0x3021, 0x3029, "Han"),
        (0x3038, 0x303B, "Han"), (0x3041, 0x309F, "Hiragana"), (0x30A0, 0x30FF, "Katakana"), (0x3100, 0x312F, "Bopomofo"),
        (0x3130, 0x318F, "Hangul"), (0x31A0, 0x31BF, "Bopomofo"), (0x31F0, 0x31FF, "Katakana"), (0x3400, 0x4DBF, "Han"),
        (0x4E00, 0x9FFF, "Han"), (0xA640, 0xA69F, "Cyrillic"), (0xA720, 0xA7FF, "Latin"), (0xA960, 0xA97F, "Hangul"),
        (0xAB30, 0xAB6F, "Latin"), (0xAC00, 0xD7FF, "Hangul"), (0xF900, 0xFAFF, "Han"), (0xFB50, 0xFDFF, "Arabic"),
        (0xFE70, 0xFEFF, "Arabic"), (0x20000, 0x3FFFF, "Han"),
    ];

    /// <summary>The writing system of a letter or digit; null for the shared ones (ASCII digits, punctuation, symbols).</summary>
    private static string? ScriptOf(int c)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        // Only letters and a script's own digits say which alphabet a name is in (modifier letters and the
        // prolonged-sound mark serve several).
        var letter = category is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.OtherLetter or UnicodeCategory.LetterNumber;
        if (!letter && (category != UnicodeCategory.DecimalDigitNumber || c < 0x80)) return null;
        if (c == 0x30FC) return null;
        var lo = 0;
        var hi = Blocks.Length - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (c < Blocks[mid].First) hi = mid - 1;
            else if (c > Blocks[mid].Last) lo = mid + 1;
            else return Blocks[mid].Script;
        }
        return "U+" + (c >> 7 << 7).ToString("X4", CultureInfo.InvariantCulture);
    }
}
