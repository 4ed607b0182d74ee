namespace Velomire.Tests.Faults;

/// <summary>
/// A fault test that needs a real window (xvfb-run) or the right to mount a small file system;
/// skipped with the reason when the machine cannot give it.
/// </summary>
public sealed class FaultFactAttribute : FactAttribute
{
    public FaultFactAttribute(bool window = false, bool mount = false)
    {
        if (window && GameProcess.XvfbRun is null)
            Skip = "needs xvfb-run for a real window (install xvfb and xauth; .ci/run does)";
        else if (mount && !MountedFolder.CanMount)
            Skip = "needs the right to mount a tmpfs (root with CAP_SYS_ADMIN); not available here";
    }
}
