using Velomire.Engine;
using Velomire.Game;

namespace Velomire.Tests.Shell;

public sealed class PlatformStandInTests : IDisposable
{
    private readonly List<string> _logs = new();
    private readonly Action<string> _sink;

    public PlatformStandInTests()
    {
        _sink = l => { lock (_logs) _logs.Add(l); };
        Log.AddSink(_sink);
    }

    public void Dispose() => Log.RemoveSink(_sink);

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://velomire.example/terms")]
    [InlineData("mailto:hello@velomire.example")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://velomire.example/a b")]
    [InlineData("https://velomire.example/\n--new-window")]
    [InlineData("https://user:secret@velomire.example/")]
    [InlineData("http://")]
    [InlineData("velomire.example/privacy")]
    public void The_url_opener_refuses_anything_but_plain_web_addresses(string url)
    {
        var launched = 0;
        var opener = new DesktopUrlOpener(_ => { launched++; return true; });

        Assert.False(opener.Open(url));
        Assert.Equal(0, launched);
        Assert.Contains(_logs, l => l.StartsWith("Refused to open"));
    }

    [Fact]
    public void A_web_address_goes_to_the_opener_as_one_argument()
    {
        System.Diagnostics.ProcessStartInfo? seen = null;
        var opener = new DesktopUrlOpener(info => { seen = info; return true; });

        Assert.True(opener.Open("https://velomire.example/privacy?lang=en&x=1;echo"));

        Assert.NotNull(seen);
        Assert.False(seen.UseShellExecute);
        Assert.Equal("", seen.Arguments);
        Assert.Equal("https://velomire.example/privacy?lang=en&x=1;echo", Assert.Single(seen.ArgumentList));
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
    }

    [Fact]
    public void A_missing_opener_program_is_logged_not_thrown()
    {
        var opener = new DesktopUrlOpener(_ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        Assert.False(opener.Open("https://velomire.example/"));
        Assert.Contains(_logs, l => l.StartsWith("Could not open"));
    }

    [Fact]
    public void Haptics_are_recorded_and_shake_by_amplitude_and_duration()
    {
        var h = new RecordingHaptics();
        h.Vibrate(VibrationPatterns.WallMilliseconds);
        h.Vibrate(VibrationPatterns.A);
        h.Vibrate(VibrationPatterns.B);
        h.PlayPreset(HapticPreset.LightImpact);

        Assert.Equal(new[] { HapticKind.Vibration, HapticKind.Pattern, HapticKind.Pattern, HapticKind.Preset }, h.Records.Select(r => r.Kind));
        Assert.Equal(10, h.Records[0].Milliseconds);
        Assert.Equal(45, h.Records[1].Pattern!.Count);
        Assert.Equal(380, h.Records[2].Milliseconds);
        // One line per call would be most of a match's log: only when asked for (--verbose).
        Assert.Equal(0, _logs.Count(l => l.StartsWith("Haptics:")));
        h.LogEachCall = true;
        h.PlayPreset(HapticPreset.LightImpact);
        Assert.Equal(new[] { "Haptics: preset LightImpact" }, _logs.Where(l => l.StartsWith("Haptics:")));

        var strong = Shake(0.9f, 0.7f);
        var weak = Shake(0.7f, 0.4f);
        var brief = Shake(0.9f, 0.1f);
        Assert.True(strong > weak && weak > 0);
        Assert.True(strong > brief && brief > 0);

        var shaking = new RecordingHaptics();
        shaking.PlayConstant(0.8f, 0.41f, 0.6f);
        shaking.Tick(0.01f);
        var offset = shaking.ShakeOffset(6f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, offset);
        Assert.True(MathF.Abs(offset.X) <= 6f && MathF.Abs(offset.Y) <= 6f);
        shaking.Tick(0.61f);
        Assert.Equal(0, shaking.ShakeStrength);
        Assert.Equal(System.Numerics.Vector2.Zero, shaking.ShakeOffset());
    }

    private static float Shake(float amplitude, float seconds)
    {
        var h = new RecordingHaptics();
        h.PlayConstant(amplitude, 0.41f, seconds);
        return h.ShakeStrength;
    }
}
