using Stackyard.Autoplay;
using Stackyard.Game.Tests.Support;

namespace Stackyard.Game.Tests.Playthrough;

/// <summary>The bot looks, chooses and steers every frame of a long run: once it is playing, that costs no garbage.</summary>
public sealed class BotAllocationTests : IDisposable
{
    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-bot-alloc-");

    public void Dispose()
    {
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void A_playing_bot_allocates_nothing_per_frame()
    {
        using var game = new PlaythroughGame(_dir.FullName);
        var bot = AutoplayRun.Start(game.Runtime, seed: 5);
        bot.logErrands = false;
        bot.Planner.LogDry = false;
        game.Step(60 * 60);
        Assert.True(game.Manager.Progression > 0, "The bot has not started building; there is nothing to measure.");

        // The game itself makes items and saves as it runs, so only the bot's own frames are counted: a frame
        // of play run between the game's frames, over many decisions and grid rebuilds.
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest > 0; round++)
        {
            long bytes = 0;
            for (int i = 0; i < 600; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                bot.Play(PlaythroughGame.FrameTime);
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                game.Step();
            }
            fewest = Math.Min(fewest, bytes);
        }
        Assert.Equal(0, fewest);
    }
}
