namespace Bonebrew.Desktop.Tests.Window;

/// <summary>
/// A test that needs a virtual screen (<c>xvfb-run</c>). Skipped with a message when none can be
/// had, except under CI (the <c>CI</c> environment variable is set), where it runs and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")) && VirtualScreen.FindXvfbRun() == null)
        {
            Skip = "No virtual screen: `xvfb-run` is not installed (Debian: apt-get install xvfb xauth). Under CI this test fails instead of skipping.";
        }
    }
}
