using System.Globalization;
using System.Text;

namespace Velomire.Server;

/// <summary>What a player may be called: shown on the public page and in every game's board.</summary>
public static class PlayerNames
{
    public const int MaxLength = 24;

    /// <summary>The cleaned name, or null with the reason when it cannot be used.</summary>
    public static string? Check(string? raw, out string problem)
    {
        problem = "";
        if (raw is null) { problem = "name is required"; return null; }
        if (raw.Length > MaxLength * 4) { problem = $"name is longer than {MaxLength} characters"; return null; }
        string name;
        try { name = raw.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException) { problem = "name is not valid text"; return null; }
        if (name.Length == 0) { problem = "name is empty"; return null; }
        var length = new StringInfo(name).LengthInTextElements;
        if (length > MaxLength) { problem = $"name is longer than {MaxLength} characters"; return null; }
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            // Control and format characters (direction overrides, zero-width joins) let one name pose as another.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.Surrogate)
            {
                problem = "name contains control characters";
                return null;
            }
        }
        return name;
    }
}
