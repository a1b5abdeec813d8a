using System.Numerics;
using Stackyard.Engine.Core;

namespace Stackyard.Autoplay;

/// <summary>What an activity sees of the bot, and where it says what to do with the stick. One per bot, reused.</summary>
public sealed class BotContext
{
    public Runtime Runtime = null!;
    public BotSenses Senses = null!;
    public BotWalker Walker = null!;
    public BotPlanner Planner = null!;
    public GameRandom Random = null!;
    /// <summary>The bot's game-time clock, seconds.</summary>
    public float Clock;
    /// <summary>Game seconds and real seconds of this frame (popups hold game time still).</summary>
    public float DeltaTime;
    public float RealDeltaTime;
    public Vector3 PlayerPosition;
    /// <summary>Write each step worth knowing to the log.</summary>
    public bool Log = true;

    /// <summary>Set by the running activity each frame.</summary>
    public BotHands Hands;
    public Vector3 SteerDirection;

    /// <summary>Presses a button the way a tap does; false when it is hidden, disabled or covered.</summary>
    public bool Press(Stackyard.Engine.Ui.Button? button) => button != null && Runtime.Ui.Click(button);
}
