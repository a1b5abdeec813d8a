/*
 * Feeds argument arrays straight to AppOptions.Parse, without starting the game, and checks both
 * of its results: the options object and the error text. A good line must give an object and an
 * empty error, a bad one null and a message.
 */
using Stackyard.App;

namespace Stackyard.Render.Tests;

/// <summary>The command line: good options are taken, a bad one is refused with a message saying which.</summary>
public sealed class AppOptionsTests
{
    [Fact]
    public void GoodOptionsAreTaken()
    {
        var o = AppOptions.Parse(new[] { "--headless", "--frames", "60", "--seed", "7", "--data-dir", "/tmp/x", "--scene", "Demo", "--size", "1920x1080", "--autoplay", "--stats" }, out var error);

        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.True(o!.Headless);
        Assert.True(o.Autoplay);
        Assert.True(o.Stats);
        Assert.Equal(60, o.Frames);
        Assert.Equal(7, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Demo", o.Scene);
        Assert.Equal((1920, 1080), (o.WindowWidth, o.WindowHeight));
    }

    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a whole number")]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--size 100x100", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size wide", "--size needs WIDTHxHEIGHT")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    public void ABadOptionIsRefusedWithWhatIsWrong(string args, string message)
    {
        // Splitting on spaces turns "--frames 0" into an option and its value, while "--frames"
        // alone gives a one-element array, which is how the missing-value cases arise. A value
        // containing a space could not be written in these rows.
        var o = AppOptions.Parse(args.Split(' '), out var error);

        Assert.Null(o);
        Assert.Contains(message, error);
    }
}
