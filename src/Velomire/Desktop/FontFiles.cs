namespace Velomire.Desktop;

/// <summary>Where the TTF files are looked for: shipped beside the program, then the system's DejaVu folder.</summary>
public static class FontFiles
{
    public const string Regular = "DejaVuSans.ttf";
    public const string Bold = "DejaVuSans-Bold.ttf";

    public static IEnumerable<string> Candidates(string file)
    {
        yield return Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file);
        yield return Path.Combine("/usr/share/fonts/truetype/dejavu", file);
        yield return Path.Combine("/usr/share/fonts/TTF", file);
    }

    public static string? Find(string file) => Candidates(file).FirstOrDefault(File.Exists);

    /// <summary>
    /// The characters baked into the atlas: ASCII, Latin-1 and Latin Extended-A, Greek and Cyrillic
    /// (players' names on the online board), and the symbols the screens use.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++) list.Add(c);
        for (var c = 0x386; c <= 0x3CE; c++) if (c is not (0x387 or 0x38B or 0x38D or 0x3A2)) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2715, 0x2716, 0x23F8, 0x25B6, 0x2665, 0x00D7, 0x221E, 0x2212,
        });
        return list.Distinct().ToArray();
    }
}
