/*
 * Checks the application icon from three sides: the shipped PNGs against the pixels AppIconArt
 * draws, the look of the drawing at a few sampled points, and the names, sizes and version in the
 * Linux packaging files. The PNGs are read from an icons folder beside the test binaries, while
 * the packaging files are found by walking up to the repository root. The nested Png reader takes
 * only the plain form of PNG it asserts, which keeps an image library out of the tests.
 */
using System.IO.Compression;
using System.Xml.Linq;
using Velomire.Game.Art;

namespace Velomire.Tests.Art;

/// <summary>The application icon: what the art code draws, the PNGs shipped from it, and the desktop files naming it.</summary>
public sealed class AppIconTests
{
    /// <summary>
    /// One identifier ties the packaging together: it is the stem of both file names and must match
    /// the icon, the metainfo id, the launchable and the id in the install script.
    /// </summary>
    private const string AppId = "example.velomire.velomire";

    [Fact]
    public void The_shipped_icons_are_the_ones_the_art_code_draws()
    {
        // Regenerate with: dotnet run --project tools/Velomire.Tools -- icons packaging/icons
        foreach (var size in AppIconArt.Sizes)
        {
            var path = Path.Combine(AppContext.BaseDirectory, "icons", $"velomire-{size}.png");
            var (w, h, shipped) = Png.Read(File.ReadAllBytes(path));
            Assert.Equal((size, size), (w, h));
            var drawn = AppIconArt.Rgba(size);
            // Tiny differences of the maths library from machine to machine are not a change of the art.
            var worst = 0;
            // Keeps the largest gap of any single channel, alpha included, so one byte that is off
            // by 4 fails the whole icon.
            for (var i = 0; i < drawn.Length; i++) worst = Math.Max(worst, Math.Abs(drawn[i] - shipped[i]));
            Assert.True(worst <= 3, $"{path} differs from the drawing by up to {worst}/255: regenerate the icons");
        }
    }

    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void An_icon_is_a_rounded_opaque_tile_with_the_ball_in_it(int size)
    {
        var px = AppIconArt.Rgba(size);
        // Four bytes a pixel, row by row, alpha last: at size 16 the pixel (8, 1) starts at byte
        // 96 and its alpha is byte 99.
        byte Alpha(int x, int y) => px[(y * size + x) * 4 + 3];
        (int R, int G, int B) Rgb(int x, int y) { var k = (y * size + x) * 4; return (px[k], px[k + 1], px[k + 2]); }

        // Rounded: the corners are (almost) clear, the edges' middles and the inside solid.
        Assert.InRange(Alpha(0, 0), 0, 24);
        Assert.InRange(Alpha(size - 1, size - 1), 0, 24);
        Assert.Equal(255, Alpha(size / 2, size / 2));
        // Sample points scale with the size in whole-number division: 8 percent is pixel 1 at size
        // 16, 3 at 48 and 20 at 256, just inside the edge.
        Assert.Equal(255, Alpha(size / 2, size * 8 / 100));
        Assert.Equal(255, Alpha(size * 8 / 100, size / 2));
        // The ball, right of the centre, is near white; the tile around it is violet.
        var ball = Rgb(size * 61 / 100, size * 53 / 100);
        Assert.True(ball.R > 200 && ball.G > 200 && ball.B > 200, $"ball {ball}");
        // A point left of the ball: (2, 9) at size 16 and (42, 153) at 256.
        var tile = Rgb(size / 6, size * 6 / 10);
        Assert.True(tile.B > tile.G + 40 && tile.B > tile.R, $"tile {tile}");
    }

    [Fact]
    public void The_desktop_entry_metainfo_and_install_script_agree_on_the_name_icon_and_version()
    {
        var linux = Path.Combine(RepoRoot(), "packaging", "linux");
        // Splits at the first equals sign, so a value may contain more of them. A key used twice,
        // even in different sections, would make ToDictionary throw.
        var entry = File.ReadAllLines(Path.Combine(linux, AppId + ".desktop"))
            .Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal(AppId, entry["Icon"]);
        Assert.Equal("Velomire", entry["StartupWMClass"]);

        // The first release element is taken as the newest, so new releases must be added at the
        // top of the list.
        var meta = XDocument.Load(Path.Combine(linux, AppId + ".metainfo.xml")).Root!;
        Assert.Equal(AppId, meta.Element("id")!.Value);
        Assert.Equal(AppId + ".desktop", meta.Element("launchable")!.Value);
        // The newest release is the version the game reports.
        Assert.Equal(Velomire.LaunchOptionsHelp.Version, meta.Element("releases")!.Elements("release").First().Attribute("version")!.Value);

        var script = File.ReadAllText(Path.Combine(linux, "install.sh"));
        // The line break in the search text rejects a longer id that merely begins with this one;
        // the script must keep LF line endings for it to match.
        Assert.Contains($"id={AppId}\n", script);
        // The script must list the same sizes in the same order, one space apart.
        Assert.Contains($"sizes=\"{string.Join(' ', AppIconArt.Sizes)}\"", script);
    }

    private static string RepoRoot()
    {
        // Parent is null above the drive's root, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velomire.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root (Velomire.slnx) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Reads the PNGs the game writes: 8-bit RGBA, rows unfiltered.</summary>
    private static class Png
    {
        public static (int Width, int Height, byte[] Rgba) Read(byte[] file)
        {
            Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], file[..8]);
            int width = 0, height = 0;
            using var idat = new MemoryStream();
            for (var at = 8; at < file.Length;)
            {
                // PNG numbers are big-endian, so the first byte is the highest.
                var length = (file[at] << 24) | (file[at + 1] << 16) | (file[at + 2] << 8) | file[at + 3];
                var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
                var data = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = (data[0] << 24) | (data[1] << 16) | (data[2] << 8) | data[3];
                    height = (data[4] << 24) | (data[5] << 16) | (data[6] << 8) | data[7];
                    // Bit depth 8 and colour type 6, which is RGBA; the row arithmetic below holds
                    // only for these.
                    Assert.Equal((8, 6), (data[8], data[9]));
                }
                else if (type == "IDAT") idat.Write(data);
                // The 12 covers the length, type and checksum fields around the data: the 13-byte
                // IHDR at 8 leads to the next chunk at 33.
                at += 12 + length;
            }
            // Image data may be spread over several IDAT chunks that form one zlib stream, so it
            // is unpacked only once all are joined.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            // Each row carries a filter byte before its pixels: 65 bytes for a width of 16.
            var rows = new byte[height * (width * 4 + 1)];
            z.ReadExactly(rows);
            var rgba = new byte[width * height * 4];
            for (var y = 0; y < height; y++)
            {
                // Filter 0 means the bytes are stored as they are, so the row can be copied
                // without undoing anything.
                Assert.Equal(0, rows[y * (width * 4 + 1)]);
                Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
            }
            return (width, height, rgba);
        }
    }
}
