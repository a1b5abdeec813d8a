using Stackyard.Engine.Raylib;

namespace Stackyard.Render.Tests.Support;

/// <summary>
/// Window tests end as skipped, not passed, where no display can be opened. Where the caller promises a
/// screen (<c>STACKYARD_DISPLAY_REQUIRED=1</c>, as <c>.ci/run</c> sets under its virtual screen) a missing
/// display is a failure instead, so a broken screen cannot hide behind skips.
/// </summary>
public static class DisplayRequired
{
    public static void OrSkip()
    {
        var why = RaylibBackend.WhyNoDisplay();
        if (why == null) return;
        Assert.False(Environment.GetEnvironmentVariable("STACKYARD_DISPLAY_REQUIRED") == "1",
            $"STACKYARD_DISPLAY_REQUIRED=1 promises a display, but none opens: {why}");
        throw new SkipException($"needs a display ({why}); run it under xvfb-run, as .ci/run does");
    }
}
