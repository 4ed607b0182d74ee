using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Screens;

/// <summary>Every screen that opens the progress database closes it again when its scene is left.</summary>
public sealed class ScreenConnectionTests : IDisposable
{
    private readonly TestGame _g = new();

    public void Dispose() => _g.Dispose();

    /// <summary>Files this process holds open on the game's database, as the kernel lists them.</summary>
    private int OpenHandles()
    {
        var path = Path.GetFullPath(Path.Combine(_g.DataDir, DataService.FileName));
        return new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos()
            .Count(fd =>
            {
                try { return fd.LinkTarget == path; }
                catch (IOException) { return false; } // closed while we looked
            });
    }

    [LinuxTheory]
    [InlineData(SceneNames.Home)]
    [InlineData(SceneNames.GameOver)]
    [InlineData(SceneNames.Prize)]
    [InlineData(SceneNames.Cart)]
    [InlineData(SceneNames.ArcadeGame)]
    public void Leaving_a_screen_closes_its_database(string scene)
    {
        Assert.Equal(0, OpenHandles());
        _g.Load(scene);
        _g.Step(3);
        Assert.True(OpenHandles() > 0, scene + " reads its progress through a connection of its own");

        _g.Load(SceneNames.Menu);
        _g.Step();

        Assert.Equal(0, OpenHandles());
    }
}

/// <summary>Needs the kernel's list of open files (/proc), so it runs on Linux only.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "reads /proc/self/fd";
    }
}
