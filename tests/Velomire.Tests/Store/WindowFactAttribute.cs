namespace Velomire.Tests.Store;

/// <summary>A test that needs a real window and xdotool; it runs only when VELOMIRE_WINDOW_TESTS is 1 (set by .ci/store-window-test.sh).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Variable = "VELOMIRE_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            Skip = "needs a display and xdotool; run .ci/store-window-test.sh";
    }
}
