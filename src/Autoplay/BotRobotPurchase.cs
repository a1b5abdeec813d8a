using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Units;
using Tarn.Core;

namespace Stackyard.Autoplay;

/// <summary>
/// Buys a robot: once a robot station stands and the money is there (or a fifth of it and a video), the bot
/// walks onto the station's plate, presses the robot button, buys one in the popup (for money when it can,
/// else with a video) and closes the popup. The popup holds the game still, so its waits run on real time.
/// </summary>
public sealed class BotRobotPurchase : IBotActivity
{
    /// <summary>Robots bought in a run before the bot stops buying.</summary>
    public int RobotsToBuy = 1;
    const float WalkSeconds = 60f;
    const float LookSeconds = 0.5f;
    const float RewardSeconds = 30f;
    const float CloseSeconds = 10f;
    const float RetryAfter = 30f;
    const int MaxTries = 3;

    enum Step { Walk, Open, Bought, Close, Leave }

    Step _step;
    BuyUnitPopupTrigger? _station;
    Vector3 _outside;
    float _since;
    float _retryAt;
    int _levelBefore;
    int _tries;

    /// <summary>Robots bought in this run.</summary>
    public int Bought { get; private set; }

    public string Name => "buy a robot";

    public bool WantsToStart(BotContext context)
    {
        if (Bought >= RobotsToBuy || _tries >= MaxTries || context.Clock < _retryAt) return false;
        if (context.Runtime.Ui.OpenPopup != null) return false;
        var station = Affordable(context.Runtime);
        if (station == null) return false;
        _station = station;
        _tries++;
        _step = Step.Walk;
        _since = 0f;
        return true;
    }

    public bool Tick(BotContext context)
    {
        var station = _station;
        if (station == null || station.IsDestroyed) return Pause(context);
        switch (_step)
        {
            case Step.Walk:
                {
                    _since += context.DeltaTime;
                    if (_since > WalkSeconds || !BotArmy.TryInnerArea(station.SceneObject, 0.4f, out var area)) return Pause(context);
                    var opener = Registry<UnitPopupOpener>.Of(context.Runtime).First;
                    if (opener != null && opener.IsVisible() && opener.Trigger == station)
                    {
                        if (!context.Press(opener.Button?.GetComponent<Button>())) return Pause(context);
                        Next(Step.Open);
                        return true;
                    }
                    BotArmy.AvoidPads(context, null);
                    context.Walker.SetGoal(area.Center, area);
                    context.Hands = BotHands.Walk;
                    var away = BotArmy.Flat(area.Center - (station.Recruiter?.Transform.Position ?? area.Center));
                    _outside = area.Center + (away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitX) * 4f;
                    return true;
                }
            case Step.Open:
                {
                    _since += context.RealDeltaTime;
                    var popup = station.PopupView;
                    if (popup == null || !popup.IsActiveAndEnabled) return Pause(context);
                    if (_since < LookSeconds) return true;
                    _levelBefore = popup.Recruiter?.level ?? 0;
                    // What the press did shows in the level, not in the press itself (the popup redraws its buttons).
                    if (popup.upgradeButton?.interactable == true) context.Press(popup.upgradeButton);
                    else if (popup.rewardedUpgradeButton?.interactable == true) context.Press(popup.rewardedUpgradeButton);
                    Next(Step.Bought);
                    return true;
                }
            case Step.Bought:
                {
                    _since += context.RealDeltaTime;
                    int level = station.PopupView?.Recruiter?.level ?? 0;
                    // A video answers later: the ad covers the screen meanwhile and the bot waits it out.
                    if (level <= _levelBefore && _since < RewardSeconds) return true;
                    if (level > _levelBefore)
                    {
                        Bought++;
                        if (context.Log) Log.Info($"[BOT] bought a robot at {station.Recruiter?.constructionSiteID}: it keeps {level}.");
                    }
                    Next(Step.Close);
                    return true;
                }
            case Step.Close:
                {
                    // Something may cover the close button for a moment (a banner); it is pressed again until it takes.
                    _since += context.RealDeltaTime;
                    var popup = station.PopupView;
                    if (popup == null || !popup.IsActiveAndEnabled || context.Press(popup.GetComponent<Popup>()?.closeButton))
                    {
                        Next(Step.Leave);
                        return true;
                    }
                    if (_since < CloseSeconds) return true;
                    if (context.Log) Log.Warning("[BOT] the robot popup's close button could not be pressed.");
                    return Pause(context);
                }
            default:
                {
                    // Real time: should the popup have stayed open, the game stands still.
                    _since += context.RealDeltaTime;
                    if (_since > 10f || BotArmy.Flat(context.PlayerPosition - _outside).Length() < 0.8f)
                    {
                        if (Bought < RobotsToBuy) Pause(context);
                        return false;
                    }
                    context.Walker.SetGoal(_outside, new Bounds(_outside, new Vector3(1f, 4f, 1f)));
                    context.Hands = BotHands.Walk;
                    return true;
                }
        }
    }

    public bool Settled(BotContext context) =>
        Bought >= RobotsToBuy || _tries >= MaxTries || Registry<BuyUnitPopupTrigger>.Of(context.Runtime).First == null;

    /// <summary>A standing station whose next robot the player can pay for now, in money or with a video.</summary>
    static BuyUnitPopupTrigger? Affordable(Runtime runtime)
    {
        var manager = GameManager.Instance;
        if (manager == null) return null;
        foreach (var station in Registry<BuyUnitPopupTrigger>.Of(runtime))
        {
            var recruiter = station.Recruiter;
            if (recruiter == null || recruiter.IsDestroyed || station.PopupView == null) continue;
            if (manager.HasMoney(recruiter.Price)) return station;
            if (manager.HasMoney(recruiter.RewardedPrice) && TarnCore.AdManager.IsRewardedAvailable()) return station;
        }
        return null;
    }

    void Next(Step step)
    {
        _step = step;
        _since = 0f;
    }

    bool Pause(BotContext context)
    {
        _retryAt = context.Clock + RetryAfter;
        return false;
    }
}
