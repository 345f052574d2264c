namespace Wildstrike.Desktop.Tests;

/// <summary>The window tests need an X display; without one they fail loudly rather than pass unseen.</summary>
public static class Display
{
    public static void Require()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("DISPLAY is not set: the window tests start the real game and need an X display. " +
                "Run them under Xvfb (Xvfb :99 & export DISPLAY=:99), as .ci/run does.");
    }
}
