using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;
using Stackyard.Engine.Physics;
using Stackyard.Engine.Platform;
using Stackyard.Engine.Rendering;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Resources;
using Stackyard.Game.Units;

namespace Stackyard.Game.Buildings;

/// <summary>
/// An ore block with diamonds set into its chunks. Digging wears the current chunk down from life 1 to 0;
/// then the chunk breaks, throws out its own diamonds (which workers may then pick up) and the next chunk is
/// dug. The ore is gone after its last chunk. The digging car grinds it by driving into its zone; miners
/// chip it with small hits. How far it is dug shows as its mesh's first blend weight (10 per broken chunk).
/// </summary>
public class DiamondOre : Component
{
    public const float ChunkWeight = 10f;
    public const float RiseHeight = 4f;
    public const float RestHeight = 0.4f;
    public const float HalfFlight = 0.5f;
    public const float VibrationInterval = 0.4f;
    /// <summary>The car's drive while it grinds an ore.</summary>
    public const float DiggingEffect = 0.1f;

    /// <summary>The items set into the ore; each is a child of one chunk.</summary>
    public List<Resource?> diamonds = new();
    /// <summary>The chunks, broken off in list order.</summary>
    public List<Transform?> parts = new();
    /// <summary>Digging particles, playing while a car digs.</summary>
    public ParticleEffect? fx;
    /// <summary>Strength left in the current chunk, 1 down to 0.</summary>
    public float life = 1f;
    /// <summary>The miner that has claimed this ore; a destroyed miner's claim counts as none.</summary>
    public MinerAIController? miner;
    /// <summary>Its first blend shape shows how far the ore is dug.</summary>
    public SkinnedMesh? blendMesh;
    /// <summary>Blend weight already reached by broken chunks.</summary>
    public int currentProgress;
    /// <summary>Seconds until the next light pulse while a car digs.</summary>
    public float vibrationReload;

    /// <summary>The ore's entry in "ore_data"; the path of the places it stands in ("Sector_Mines/Mines/OreFieldWest/Ore0") when left empty.</summary>
    public string siteID = "";

    bool _reportedEmpty;
    OreState? _saved;
    PrefStore? _store;

    protected override void OnCreate()
    {
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Current.Range(0f, 360f) * MathF.PI / 180f)
            * Transform.Rotation;
        // Diamonds still set in the rock are not lying free: nobody walks over them or is sent for them.
        for (int i = 0; i < diamonds.Count; i++)
        {
            var item = diamonds[i];
            if (item == null) continue;
            item.loose = false;
            item.canWorkerPick = false;
            var collider = item.GetComponent<Collider>();
            if (collider != null) collider.Enabled = false;
        }
    }

    // Dug ore stays dug: the chunks broken in earlier runs go (their diamonds were saved wherever they went since)
    // and the current chunk keeps what was worn off it.
    protected override void OnStart()
    {
        var manager = GameManager.Instance;
        if (manager == null) return;
        if (string.IsNullOrEmpty(siteID)) siteID = PlacePath();
        _saved = manager.dataManager.oreData.Value.GetStateFor(siteID);
        int broken = Math.Clamp(_saved.broken, 0, parts.Count);
        for (int i = 0; i < broken; i++)
        {
            PruneParts();
            if (parts.Count == 0) break;
            var chunk = parts[0]!;
            DropDiamondsOf(chunk);
            parts.RemoveAt(0);
            SceneObject.Destroy(chunk.SceneObject);
            currentProgress += (int)ChunkWeight;
        }
        life = float.IsFinite(_saved.life) ? Math.Clamp(_saved.life, 0.01f, 1f) : 1f;
        SetWeight((1f - life) * ChunkWeight + currentProgress);
        _store = SceneObject.Runtime.Prefs;
        _store.BeforeWrite += WriteLife;
        PruneParts();
        if (broken > 0 && parts.Count == 0) SceneObject.Destroy(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.BeforeWrite -= WriteLife;
        _store = null;
    }

    /// <summary>The claim, or none when the claiming miner is gone.</summary>
    public MinerAIController? Miner => miner != null && !miner.IsDestroyed ? miner : null;

    protected override void OnTriggerStay(Collider other)
    {
        var digger = other.GetComponentInParent<Digger>();
        if (digger == null || digger.IsDestroyed) return;
        if (fx != null && !fx.IsDestroyed && !fx.IsPlaying) fx.Play();
        if (digger.car != null && !digger.car.IsDestroyed) digger.car.effect = DiggingEffect;
        Hit(digger.power, digger);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var digger = other.GetComponentInParent<Digger>();
        if (digger == null) return;
        if (digger.car != null && !digger.car.IsDestroyed) digger.car.effect = 1f;
        if (fx != null && !fx.IsDestroyed) fx.Stop();
    }

    /// <summary>
    /// One dig step of <paramref name="power"/> per second over this step's time. <paramref name="digger"/> is
    /// the car, or none for a miner's hit.
    /// </summary>
    public void Hit(float power, Digger? digger)
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        PruneParts();
        if (parts.Count == 0)
        {
            if (!_reportedEmpty)
            {
                _reportedEmpty = true;
                Log.Error($"[ORE] '{Name}' has no chunks (parts); it cannot be dug and hits are ignored.");
            }
            return;
        }
        float dt = Time.DeltaTime;
        life = MathF.Max(life - dt * power, 0f);
        SetWeight((1f - life) * ChunkWeight + currentProgress);
        if (digger != null)
        {
            vibrationReload -= dt;
            if (vibrationReload <= 0f)
            {
                Haptics.Current.Play(HapticPattern.Light);
                vibrationReload = VibrationInterval;
            }
        }
        if (life > 0f) return;

        life = 1f;
        currentProgress += (int)ChunkWeight;
        var chunk = parts[0]!;
        ReleaseDiamondsOf(chunk);
        SaveBroken();
        if (digger != null) Haptics.Current.Play(HapticPattern.Heavy);
        parts.RemoveAt(0);
        SceneObject.Destroy(chunk.SceneObject);
        PruneParts();
        if (parts.Count > 0) return;
        if (digger?.car != null && !digger.car.IsDestroyed) digger.car.effect = 1f;
        if (fx != null && !fx.IsDestroyed) fx.Stop();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>The chunks not yet broken.</summary>
    public int ChunksLeft
    {
        get
        {
            int n = 0;
            for (int i = 0; i < parts.Count; i++) if (parts[i] != null && !parts[i]!.SceneObject.IsDestroyed) n++;
            return n;
        }
    }

    void ReleaseDiamondsOf(Transform chunk)
    {
        for (int i = 0; i < diamonds.Count; i++)
        {
            var item = diamonds[i];
            if (item == null || item.IsDestroyed || item.Transform.Parent != chunk) continue;
            var t = item.Transform;
            t.SetParent(null, worldPositionStays: true);
            item.MakeLoose();
            item.canWorkerPick = true;
            var collider = item.GetComponent<Collider>();
            if (collider != null) collider.Enabled = true;
            t.KillTweens();
            var p = t.Position;
            item.Landing = new Vector3(p.X, RestHeight, p.Z);
            t.TweenMoveY(RiseHeight, HalfFlight).SetEase(Ease.OutCubic)
                .OnComplete(() => t.TweenMoveY(RestHeight, HalfFlight).SetEase(Ease.InCubic).OnComplete(() => item.Landing = null));
            t.TweenRotate(Quaternion.Identity, 2f * HalfFlight);
            LooseItems.Dropped(item);
        }
    }

    // The names of the objects above the ore, from the scene's root: unique as long as no two siblings share one.
    string PlacePath()
    {
        var names = new List<string>();
        for (var t = Transform.Parent; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        if (names.Count == 0) return Name;
        names.Reverse();
        return string.Join("/", names);
    }

    // A broken chunk is saved at once: its diamonds now lie loose and are saved as such.
    void SaveBroken()
    {
        var manager = GameManager.Instance;
        if (manager == null || _saved == null) return;
        _saved.broken++;
        _saved.life = 1f;
        manager.dataManager.oreData.Save();
    }

    // The wear of the current chunk is not an item: it is written with the next write, whatever asked for it.
    void WriteLife()
    {
        var manager = GameManager.Instance;
        if (manager == null || _saved == null || MathF.Abs(_saved.life - life) < 0.001f) return;
        _saved.life = life;
        manager.dataManager.oreData.Save();
    }

    void DropDiamondsOf(Transform chunk)
    {
        for (int i = diamonds.Count - 1; i >= 0; i--)
        {
            var item = diamonds[i];
            if (item == null || item.IsDestroyed || item.Transform.Parent != chunk) continue;
            diamonds.RemoveAt(i);
            SceneObject.Destroy(item.SceneObject);
        }
    }

    void SetWeight(float weight)
    {
        if (blendMesh != null && !blendMesh.IsDestroyed) blendMesh.SetBlendShapeWeight(0, weight);
    }

    // A chunk destroyed by someone else is no longer there to break.
    void PruneParts() => parts.RemoveAll(p => p == null || p.SceneObject.IsDestroyed);
}
