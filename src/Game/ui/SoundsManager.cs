using System.Collections;
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;

namespace Stackyard.Game.Ui;

/// <summary>
/// Plays the game's sound effects by type from anywhere, on its own effects source, and runs named looping
/// sounds (the vehicle engine) on sources it creates on demand. Created on first use from the
/// "SoundsManager" template; survives scene changes.
/// </summary>
public class SoundsManager : Component
{
    public sealed class LoopEntry
    {
        public string id;
        public TarnAudioSource source;

        public LoopEntry(string id, TarnAudioSource source)
        {
            this.id = id;
            this.source = source;
        }
    }

    public const string TemplatePath = "SoundsManager";
    const float OneShotVolume = 0.5f;
    const float LoopVolume = 0.25f;

    // Per runtime: the loops list is made on first use in a runtime and lives as long as it.
    static readonly ServiceSlot<List<LoopEntry>> allLoops = new();
    static readonly ServiceSlot<SoundsManager> m_instance = new();

    public TarnAudioSource? tarnAudioSource;
    public List<AudioClipDefinition> clips = new();

    // Loop starts still waiting out their delay, by source. Ending a loop cancels them: otherwise a car left
    // within the engine's start delay would go on sounding with nobody inside.
    readonly Dictionary<TarnAudioSource, List<Routine>> _pendingStarts = new();

    /// <summary>Every named loop created so far in this runtime, in creation order.</summary>
    public static IReadOnlyList<LoopEntry> AllLoops => Loops;

    /// <summary>The sound manager, created first when there is none or the last one is gone.</summary>
    public static SoundsManager instance
    {
        get
        {
            var current = m_instance.Value;
            if (IsUsable(current)) return current!;
            current = Create();
            m_instance.Value = current;
            return current;
        }
    }

    public static void Play(SoundType _soundType)
    {
        var manager = instance;
        manager.playClip(_soundType, manager.tarnAudioSource);
    }

    /// <summary>Starts the named loop after <paramref name="delay"/> seconds, reusing its source when it exists.</summary>
    public static void PlayLoop(string id, SoundType _soundType, float delay)
    {
        var manager = instance;
        var entry = FindLoop(id);
        if (entry == null)
        {
            entry = new LoopEntry(id, manager.CreateNewAudioSource());
            Loops.Add(entry);
        }
        else if (!IsUsable(entry.source))
        {
            // The source went with an earlier manager; the loop gets a new one on this manager.
            entry.source = manager.CreateNewAudioSource();
        }
        manager.playLoop(_soundType, entry.source, delay);
    }

    public static void SetPitch(string id, float pitch)
    {
        var entry = FindLoop(id);
        if (entry != null && IsUsable(entry.source)) entry.source.pitch = pitch;
    }

    /// <summary>Stops the named loop; its entry and source stay for the next start.</summary>
    public static void EndLoop(string id)
    {
        var entry = FindLoop(id);
        if (entry == null || !IsUsable(entry.source)) return;
        var manager = m_instance.Value;
        if (IsUsable(manager)) manager!.CancelPendingStarts(entry.source);
        entry.source.stop();
    }

    public void playClip(SoundType _type, TarnAudioSource? source)
    {
        var definition = FindClip(_type);
        if (definition?.clip == null || source == null) return;
        source.volume = OneShotVolume;
        source.playOneShot(definition.clip);
    }

    public void playLoop(SoundType _type, TarnAudioSource source, float delay)
    {
        var start = StartRoutine(playLoopAfter(_type, source, delay));
        if (!start.IsRunning) return;   // it has run already; nothing is left to cancel
        if (!_pendingStarts.TryGetValue(source, out var pending))
        {
            pending = new List<Routine>();
            _pendingStarts[source] = pending;
        }
        pending.RemoveAll(r => !r.IsRunning);
        pending.Add(start);
    }

    public IEnumerator playLoopAfter(SoundType _type, TarnAudioSource source, float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        var definition = FindClip(_type);
        if (definition?.clip == null || !IsUsable(source)) yield break;
        source.clip = definition.clip;
        source.play();
    }

    /// <summary>A new looping effects source, a child of the manager, at a quarter volume.</summary>
    public TarnAudioSource CreateNewAudioSource()
    {
        var entity = new SceneObject(SceneObject.Runtime, "Loop Source");
        entity.Transform.SetParent(Transform, worldPositionStays: false);
        entity.AddComponent<AudioSource>();
        var source = entity.AddComponent<TarnAudioSource>();
        source.SetLooping(true);
        source.volume = LoopVolume;
        return source;
    }

    void CancelPendingStarts(TarnAudioSource source)
    {
        if (!_pendingStarts.Remove(source, out var pending)) return;
        for (int i = 0; i < pending.Count; i++) StopRoutine(pending[i]);
    }

    AudioClipDefinition? FindClip(SoundType type)
    {
        for (int i = 0; i < clips.Count; i++)
            if (clips[i] != null && clips[i].type == type) return clips[i];
        return null;
    }

    static LoopEntry? FindLoop(string id)
    {
        var loops = Loops;
        for (int i = 0; i < loops.Count; i++)
            if (string.Equals(loops[i].id, id, StringComparison.Ordinal)) return loops[i];
        return null;
    }

    static List<LoopEntry> Loops => allLoops.GetOrCreate(Runtime.Current, static _ => new List<LoopEntry>());

    static SoundsManager Create()
    {
        var entity = Assets.Load<Template>(TemplatePath)?.Instantiate();
        if (entity == null)
        {
            Log.Error($"[SOUND] The template \"{TemplatePath}\" could not be made; the built-in sound table plays instead.");
            entity = SoundsManagerTemplate.Instantiate();
        }
        var manager = entity.GetComponent<SoundsManager>() ?? entity.AddComponent<SoundsManager>();
        manager.tarnAudioSource = entity.GetComponent<TarnAudioSource>();
        if (manager.tarnAudioSource == null)
            Log.Error($"[SOUND] The template \"{TemplatePath}\" carries no TarnAudioSource; no sound can play.");
        SceneObject.DontDestroyOnLoad(entity);
        return manager;
    }

    // A component of a runtime that has been disposed, or of a destroyed entity, can no longer play.
    static bool IsUsable(Component? c) =>
        c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed
        && !c.SceneObject.Runtime.IsDisposed && ReferenceEquals(c.SceneObject.Runtime, Runtime.CurrentOrNull);
}
