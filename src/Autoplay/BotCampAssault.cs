using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Units;

namespace Stackyard.Autoplay;

/// <summary>
/// Takes a camp: with an army ready it steps on the barracks' Follow pad, leads the soldiers to the camp and
/// fights. It walks up to the nearest enemy until that one is a little inside its weapon's reach, then lets
/// the stick go so the weapon fires; with its hit points running low it backs off out of the enemies' reach and
/// leaves the fight to the soldiers. Once the camp is cleared it steps on the Disband pad, which sends the
/// soldiers back to their formation.
/// </summary>
public sealed class BotCampAssault : IBotActivity
{
    /// <summary>Soldiers the bot waits for before it attacks, when there is a barracks.</summary>
    public int ArmyToAttackWith = 3;
    /// <summary>Below this share of its hit points the bot keeps out of the enemies' reach.</summary>
    public float LowHealth = 0.4f;
    /// <summary>Below this share it does not start a fight without an army.</summary>
    public float HealthToStart = 0.5f;
    /// <summary>How far inside its weapon's reach it stands to fire.</summary>
    public float InsideReach = 1.5f;
    /// <summary>How far it keeps from the nearest enemy while backing off (past an enemy rifle's reach).</summary>
    public float SafeDistance = 16f;
    /// <summary>How far past <see cref="SafeDistance"/> a hurt bot leads its soldiers towards the raiders (within their sight).</summary>
    public float LeadMargin = 3f;
    /// <summary>On the way to a camp it waits while most of the soldiers following it are farther than this.</summary>
    public float KeepUpDistance = 8f;
    /// <summary>Seconds it waits for an army before it goes alone.</summary>
    public float ArmyPatience = 240f;
    /// <summary>Seconds it waits in all for soldiers left behind in one assault; past them it goes on without them (they may be stuck).</summary>
    public float KeepUpPatience = 45f;
    const float GiveUpAfter = 300f;
    const float PadSeconds = 40f;
    const float RetryAfter = 30f;

    enum Step { Rally, StepOff, Fight, Disband }

    Step _step;
    Step _afterStepOff;
    WarZone? _camp;
    Recruiter? _barracks;
    Vector3 _offPoint;
    float _since;
    float _stepSince;
    float _retryAt;
    float _campSeenAt = -1f;
    float _waitedForSoldiers;
    readonly List<WarZone> _camps = new();

    public string Name => "lead the soldiers into a camp";

    /// <summary>The step of the assault, for the log and tests.</summary>
    public string Phase => _step.ToString();

    public bool WantsToStart(BotContext context)
    {
        var player = context.Senses.Player;
        if (player == null || context.Clock < _retryAt) return false;
        var camp = BotArmy.ActiveCamp(context.Runtime, context.PlayerPosition);
        if (camp == null)
        {
            _campSeenAt = -1f;
            return false;
        }
        if (_campSeenAt < 0f) _campSeenAt = context.Clock;
        if (BotArmy.WeaponRange(player) <= 0f) return false;
        var barracks = BotArmy.Barracks(context.Runtime);
        int army = barracks?.Units.Count ?? 0;
        int wanted = barracks == null ? 0 : Math.Min(ArmyToAttackWith, barracks.inventorySystem!.Capacity);
        if (army < wanted && context.Clock - _campSeenAt < ArmyPatience) return false;
        // Nothing heals the player: hurt, it goes only with an army, and keeps back while the soldiers fight.
        if (BotArmy.HealthShare(player) < HealthToStart && (army == 0 || army < wanted)) return false;
        _camp = camp;
        _barracks = army > 0 ? barracks : null;
        _since = 0f;
        _waitedForSoldiers = 0f;
        Begin(_barracks != null && BotArmy.Following(_barracks) < _barracks.Units.Count ? Step.Rally : Step.Fight);
        return true;
    }

    public bool Tick(BotContext context)
    {
        var player = context.Senses.Player;
        if (player == null || player.IsDestroyed) return false;
        _since += context.DeltaTime;
        _stepSince += context.DeltaTime;
        if (_since > GiveUpAfter)
        {
            LogGivingUp(context);
            return Pause(context);
        }
        bool cleared = _camp == null || _camp.IsDestroyed || BotArmy.NearestEnemy(_camp, context.PlayerPosition, out _) == null;
        if (cleared && _step != Step.Disband)
        {
            if (_barracks == null || _barracks.IsDestroyed || BotArmy.Following(_barracks) == 0) return false;
            Begin(Step.Disband);
        }
        BotArmy.AvoidPads(context, null);
        switch (_step)
        {
            case Step.Rally:
                if (_barracks == null || _barracks.IsDestroyed || BotArmy.Following(_barracks) >= _barracks.Units.Count)
                {
                    Begin(Step.Fight);
                    return true;
                }
                return ToPad(context, CommandType.Follow);
            case Step.StepOff:
                // A pad gives its order as the player steps on; stepping off and on again gives the next.
                if (_stepSince > PadSeconds) return Pause(context);
                if (BotArmy.Flat(context.PlayerPosition - _offPoint).Length() < 0.8f)
                {
                    Begin(_afterStepOff);
                    return true;
                }
                context.Walker.SetGoal(_offPoint, new Bounds(_offPoint, new Vector3(1f, 4f, 1f)));
                context.Hands = BotHands.Walk;
                return true;
            case Step.Disband:
                if (_barracks == null || _barracks.IsDestroyed || BotArmy.Following(_barracks) == 0) return false;
                return ToPad(context, CommandType.Disband);
            default:
                return Fight(context, player);
        }
    }

    public bool Settled(BotContext context)
    {
        // A camp still to come or still standing, and an army that still follows, are left to do.
        context.Runtime.FindObjectsOfType(_camps, includeInactive: true);
        bool left = false;
        for (int i = 0; i < _camps.Count; i++) left |= !_camps[i].infiniteZone && !_camps[i].IsDestroyed;
        _camps.Clear();
        if (left) return false;
        var barracks = BotArmy.Barracks(context.Runtime);
        return barracks == null || BotArmy.Following(barracks) == 0;
    }

    bool Fight(BotContext context, Game.Characters.PlayerController player)
    {
        var enemy = BotArmy.NearestEnemy(_camp!, context.PlayerPosition, out float distance);
        if (enemy == null) return false;
        float reach = BotArmy.WeaponRange(player);
        var own = context.PlayerPosition;
        int following = 0, near = 0;
        var middle = own;
        if (_barracks != null && !_barracks.IsDestroyed) following = BotArmy.Followers(_barracks, own, KeepUpDistance, out near, out middle);
        if (BotArmy.HealthShare(player) < LowHealth)
        {
            if (distance < SafeDistance)
            {
                var away = BotArmy.Flat(own - enemy.Position);
                away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
                if (following > 0)
                {
                    // Back behind the soldiers, so they stand between the player and the raiders.
                    var behind = BotArmy.Flat(middle) + away * 3f;
                    if (BotArmy.Flat(behind - own).Length() > 1f && Vector3.Dot(behind - own, away) > 0f)
                    {
                        context.Walker.SetGoal(behind, new Bounds(behind, new Vector3(1.5f, 4f, 1.5f)));
                        context.Hands = BotHands.Walk;
                        return true;
                    }
                }
                context.SteerDirection = away;
                context.Hands = BotHands.Steer;
                return true;
            }
            // Out of their reach. With soldiers along it leads them up to just past that distance, where they see
            // the raiders and go for them (held back far off, the army would only ever stand beside the player);
            // there it fires if the weapon reaches, else waits for the soldiers.
            if (following > 0 && distance > SafeDistance + LeadMargin)
            {
                var toward = BotArmy.Flat(enemy.Position);
                float keep = SafeDistance + LeadMargin * 0.5f;
                context.Walker.SetGoal(toward, new Bounds(toward, new Vector3(keep, 4f, keep)));
                context.Hands = BotHands.Walk;
                return true;
            }
            context.Hands = BotHands.Hold;
            return true;
        }
        float stand = MathF.Max(2f, reach - InsideReach);
        // Within reach it fires; on the way it waits for the soldiers when it has left most of them behind, for a
        // while: soldiers that never catch up are not waited for all the assault long.
        if (distance <= stand)
        {
            context.Hands = BotHands.Hold;
            return true;
        }
        if (following > 0 && near * 2 < following && _waitedForSoldiers < KeepUpPatience)
        {
            _waitedForSoldiers += context.DeltaTime;
            context.Hands = BotHands.Hold;
            return true;
        }
        var at = BotArmy.Flat(enemy.Position);
        context.Walker.SetGoal(at, new Bounds(at, new Vector3(stand, 4f, stand)));
        context.Hands = BotHands.Walk;
        return true;
    }

    bool ToPad(BotContext context, CommandType command)
    {
        if (_stepSince > PadSeconds) return Pause(context);
        var barracks = _barracks!;
        // A pad holding the order wanted; else the other one, stepped on once to turn it.
        var pad = BotArmy.Pad(context.Runtime, barracks, command)
                  ?? BotArmy.Pad(context.Runtime, barracks, command == CommandType.Follow ? CommandType.Disband : CommandType.Follow);
        if (pad == null || !BotArmy.TryInnerArea(pad.SceneObject, 0.4f, out var area)) return Pause(context);
        if (BotWalker.Inside(area, context.PlayerPosition))
        {
            // On the pad: once its order is given, step off (to give another, or to be clear of it), away from
            // the other pads, so the way on does not cross one.
            var off = BotArmy.Flat(pad.Transform.Position - PadsCentre(context, barracks));
            off = off.LengthSquared() > 1e-6f ? Vector3.Normalize(off) : Vector3.UnitX;
            _offPoint = BotArmy.Flat(pad.Transform.Position) + off * 3f;
            _afterStepOff = _step;
            Begin(Step.StepOff);
            return true;
        }
        BotArmy.AvoidPads(context, pad);
        context.Walker.SetGoal(area.Center, area);
        context.Hands = BotHands.Walk;
        return true;
    }

    static Vector3 PadsCentre(BotContext context, Recruiter barracks)
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var pad in Registry<SoldierCommand>.Of(context.Runtime))
        {
            if (pad.Barracks != barracks) continue;
            sum += pad.Transform.Position;
            n++;
        }
        return n > 1 ? sum / n : barracks.Transform.Position;
    }

    void Begin(Step step)
    {
        _step = step;
        _stepSince = 0f;
    }

    /// <summary>Where things stood when an assault ran out of time, so a camp that is never taken can be looked into.</summary>
    void LogGivingUp(BotContext context)
    {
        var own = context.PlayerPosition;
        var enemy = _camp == null || _camp.IsDestroyed ? null : BotArmy.NearestEnemy(_camp, own, out _);
        string raider = enemy == null ? "no raider left" : $"nearest raider at {enemy.Position.X:0.0}, {enemy.Position.Z:0.0} ({BotArmy.Flat(enemy.Position - own).Length():0.0} away)";
        int following = _barracks == null || _barracks.IsDestroyed ? 0 : BotArmy.Following(_barracks);
        int army = _barracks == null || _barracks.IsDestroyed ? 0 : _barracks.Units.Count;
        var player = context.Senses.Player;
        float health = player == null ? 0f : BotArmy.HealthShare(player);
        var walker = context.Walker;
        Log.Info($"[BOT] {context.Clock:0.0} s: gave up on camp '{_camp?.zoneID}' after {GiveUpAfter:0} s at step {_step}: at {own.X:0.0}, {own.Z:0.0} with {health:P0} of its hit points, {raider}, {following} of {army} soldiers following, walking {(walker.HasGoal ? $"to {walker.Goal.X:0.0}, {walker.Goal.Z:0.0} ({walker.Corners.Count} corners, stuck {walker.StuckCount} times)" : "nowhere")}.");
    }

    bool Pause(BotContext context)
    {
        _retryAt = context.Clock + RetryAfter;
        return false;
    }
}
