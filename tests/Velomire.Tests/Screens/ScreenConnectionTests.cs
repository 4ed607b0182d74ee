using Velomire.Game;
using Xunit;

namespace Velomire.Tests.Screens;

/// <summary>Every screen reads its progress through the host's one connection: none opens its own.</summary>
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
    public void A_screen_uses_the_hosts_connection_and_leaving_it_opens_or_closes_none(string scene)
    {
        var before = OpenHandles();
        Assert.Equal(1, before);
        _g.Load(scene);
        _g.Step(3);
        Assert.Same(ProgressData.For(_g.Host).Data, FindDataService(scene));
        Assert.Equal(before, OpenHandles());

        _g.Load(SceneNames.Menu);
        _g.Step();

        Assert.Equal(before, OpenHandles());
        _g.Host.Service<ProgressData>().Dispose();
        Assert.Equal(0, OpenHandles());
    }

    private DataService? FindDataService(string scene) => scene switch
    {
        SceneNames.Home => _g.Scene.FindComponent<HomeScreen>()!.dataService,
        SceneNames.GameOver => _g.Scene.FindComponent<GameOver>()!.dataService,
        SceneNames.Prize => _g.Scene.FindComponent<WheelManagerScript>()!.dataService,
        SceneNames.Cart => _g.Scene.FindComponent<CartManager>()!.dataService,
        _ => _g.Scene.FindComponent<ArcadeGameManager>()!.dataService,
    };
}

/// <summary>Needs the kernel's list of open files (/proc), so it runs on Linux only.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "reads /proc/self/fd";
    }
}
