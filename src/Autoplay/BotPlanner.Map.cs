using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Game.Core;
using Stackyard.Game.Progression;
using Stackyard.Game.Resources;
using Stackyard.Game.Buildings;

namespace Stackyard.Autoplay;

// Errands the map itself asks for, beside building: blow up a barrier once the money is there, take the gift
// house's crate once, and pick up what the crate left.
public sealed partial class BotPlanner
{
    /// <summary>Seconds after pressing for a gift during which loose items near the gift house are picked up first.</summary>
    public float GiftPickupSeconds = 60f;
    const float GiftPickupRadius = 14f;

    RewardedBuilding? _giftTakenAt;
    float _giftPressedAt = float.MinValue;

    /// <summary>A gift was asked for at least once in this run.</summary>
    public bool GiftTaken => _giftTakenAt != null;

    /// <summary>The bot pressed a gift house's button: its crate is on the way.</summary>
    public void NoteGiftTaken(RewardedBuilding house, float now)
    {
        _giftTakenAt = house;
        _giftPressedAt = now;
    }

    /// <summary>Whether nothing on the map is left for the bot to press for or pick up.</summary>
    public bool MapErrandsSettled(float now)
    {
        if (!GiftTaken && _senses.GiftHouses.Count > 0) return false;
        return !GiftWindow(now) || GiftItem(now).IsNone;
    }

    BotErrand Errands(ResourceInventorySystem load, float now)
    {
        var pick = GiftItem(now);
        if (!pick.IsNone) return pick;
        var manager = GameManager.Instance;
        var barriers = _senses.Barriers;
        for (int i = 0; i < barriers.Count; i++)
        {
            var barrier = barriers[i];
            if (barrier.detonationButton == null || manager == null || manager.TotalMoney < barrier.cost || IsDry(barrier, now)) continue;
            if (!TryArea(barrier.SceneObject, out var area)) continue;
            var point = Approach(area);
            return new BotErrand { Kind = BotErrandKind.Blast, Barrier = barrier, Point = point, Area = new Bounds(point, new Vector3(1.5f, 2f, 1.5f)) };
        }
        if (GiftTaken) return default;
        var houses = _senses.GiftHouses;
        for (int i = 0; i < houses.Count; i++)
        {
            var house = houses[i];
            if (house.rewardedButton == null || !house.rewardedButton.Interactable || IsDry(house, now)) continue;
            if (!TryArea(house.SceneObject, out var area)) continue;
            var inner = new Bounds(area.Center, new Vector3(area.Size.X * 0.4f, 2f, area.Size.Z * 0.4f));
            return new BotErrand { Kind = BotErrandKind.Gift, GiftHouse = house, Point = area.Center, Area = inner };
        }
        return default;
    }

    bool ContinuesAtButton(in BotErrand errand, BotProgress progress)
    {
        if (progress.SinceStart > 60f) return false;
        if (errand.Kind == BotErrandKind.Blast)
        {
            var barrier = errand.Barrier;
            return barrier != null && !barrier.IsDestroyed && !barrier.Detonated && (GameManager.Instance?.TotalMoney ?? 0) >= barrier.cost;
        }
        var house = errand.GiftHouse;
        return house != null && !house.IsDestroyed && house.SceneObject.ActiveInHierarchy && !GiftTaken;
    }

    bool GiftWindow(float now) => _giftTakenAt != null && now - _giftPressedAt < GiftPickupSeconds;

    /// <summary>The nearest loose item round the gift house while its crate's gift may lie there.</summary>
    BotErrand GiftItem(float now)
    {
        var house = _giftTakenAt;
        if (house == null || house.IsDestroyed || !GiftWindow(now) || _senses.Load!.AvailableSpace <= 0) return default;
        var centre = house.parachuteLocation != null ? house.parachuteLocation.Position : house.Transform.Position;
        var from = _senses.PlayerPosition;
        var items = _senses.Items;
        float best = float.MaxValue;
        BotErrand found = default;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (IsDry(item.Item, now)) continue;
            var p = item.Item.Transform.Position;
            if (FlatDistance(p, centre) > GiftPickupRadius) continue;
            float d = FlatDistance(from, p);
            if (d >= best) continue;
            best = d;
            found = new BotErrand
            {
                Kind = BotErrandKind.PickUp,
                Resource = item.Kind,
                Item = item.Item,
                Point = p,
                Area = new Bounds(p, new Vector3(0.6f, 1f, 0.6f)),
            };
        }
        return found;
    }

    /// <summary>A point inside a trigger area on the player's side of it, clear of what stands in its middle.</summary>
    Vector3 Approach(in Bounds area)
    {
        var centre = area.Center;
        var away = _senses.PlayerPosition - centre;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-4f) away = -Vector3.UnitX;
        away = Vector3.Normalize(away);
        float reach = MathF.Max(0.5f, MathF.Min(area.Size.X, area.Size.Z) * 0.5f - 1f);
        var p = centre + away * reach;
        p.Y = 0f;
        return p;
    }

    static bool TryArea(SceneObject obj, out Bounds area)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Stackyard.Engine.Physics.Collider c && c.isTrigger && c.IsActiveAndEnabled)
            {
                area = c.WorldBounds;
                return true;
            }
        }
        area = default;
        return false;
    }
}
