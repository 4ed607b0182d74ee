namespace Velomire.Tests.Store;

/// <summary>A table of cases that needs a real window: skipped unless the window tests are asked for.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(WindowFactAttribute.Variable) != "1")
            Skip = "needs a display and xdotool; run .ci/window-input-test.sh";
    }
}
