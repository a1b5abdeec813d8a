/*
 * Validates the whole Content folder beside the test binaries, so a single refused file fails the
 * test and is named in its output.
 */
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Data;

public class ContentSmokeTests
{
    [Fact]
    public void EveryTestContentFileLoads()
    {
        var errors = ContentValidator.ValidateAll(Path.Combine(AppContext.BaseDirectory, "Content"), typeof(Holder).Assembly);
        Assert.Empty(errors);
    }
}
