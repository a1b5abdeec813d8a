using Stackyard.Engine.Core;
using Stackyard.Game.Core;

namespace Stackyard.Autoplay;

/// <summary>How the app lets the bot play, and the line it prints at the end of a run.</summary>
public static class AutoplayRun
{
    public const string ObjectName = "Autoplay";

    /// <summary>Puts the bot on an object that survives scene changes; it starts playing once the player appears.</summary>
    public static AutoplayBot Start(Runtime runtime, int seed, int frameLimit = 0, bool quitWhenDone = false, bool keepPlaying = false)
    {
        runtime.MakeCurrent();
        var obj = new SceneObject(runtime, ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        var bot = obj.AddComponent<AutoplayBot>();
        bot.seed = seed;
        bot.frameLimit = Math.Max(0, frameLimit);
        bot.quitWhenDone = quitWhenDone;
        bot.keepPlaying = keepPlaying;
        return bot;
    }

    /// <summary>"progression: P money: M", read from the game manager (zeros when there is none).</summary>
    public static string Summary()
    {
        var manager = GameManager.Instance;
        int progression = manager?.Progression ?? 0;
        int money = manager?.TotalMoney ?? 0;
        return $"progression: {progression} money: {money}";
    }
}
