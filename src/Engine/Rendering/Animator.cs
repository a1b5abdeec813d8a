using Stackyard.Engine.Core;

namespace Stackyard.Engine.Rendering;

/// <summary>
/// Named parameters (bool, float, int and trigger) that drive clips authored in <see cref="clips"/>. Setting a
/// parameter starts every clip whose conditions it makes true (see <see cref="AnimatorClip"/>); a trigger
/// stays set until a clip consumes it or it is reset. Parameters need no declaring: the first set makes one,
/// and reading one never set gives its default. Clips run on game time times <see cref="speed"/>, with the
/// animator's own interpolation, so stopping a transform's tweens does not cut them.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorClip> clips = new();
    public float speed = 1f;

    enum Kind { Bool, Float, Int, Trigger }

    sealed class Parameter
    {
        public Kind Kind;
        public float Value;
        public readonly List<AnimatorClipPlayer> Clips = new();
    }

    readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    readonly List<AnimatorClipPlayer> _players = new();
    List<AnimatorClip>? _builtFrom;
    int _builtCount = -1;

    protected internal override void OnEnable()
    {
        EnsureBuilt();
        for (int i = 0; i < _players.Count; i++)
            if (_players[i].Clip.playOnEnable) StartClip(_players[i]);
    }

    protected internal override void Update()
    {
        EnsureBuilt();
        float dt = Time.DeltaTime * (float.IsFinite(speed) ? Math.Max(0f, speed) : 1f);
        if (dt <= 0f) return;
        for (int i = 0; i < _players.Count; i++)
        {
            var p = _players[i];
            if (!p.Advance(dt)) continue;
            EndCycle(p);
            if (SceneObject.IsDestroyed || !IsActiveAndEnabled) return;
        }
    }

    // -------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => Set(name, Kind.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, Kind.Float, value);
    public void SetInteger(string name, int value) => Set(name, Kind.Int, value);
    public void SetTrigger(string name) => Set(name, Kind.Trigger, 1f);
    public void ResetTrigger(string name) { if (name != null && _parameters.TryGetValue(name, out var p)) p.Value = 0f; }

    public bool GetBool(string name) => Get(name) != 0f;
    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);
    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => name != null && _parameters.TryGetValue(name, out var p) && p.Kind == Kind.Trigger && p.Value != 0f;
    public bool HasParameter(string name) => name != null && _parameters.ContainsKey(name);

    // ------------------------------------------------------------------- clips

    /// <summary>Starts a clip by name from its beginning; false (and an error) when there is none.</summary>
    public bool Play(string clipName)
    {
        EnsureBuilt();
        for (int i = 0; i < _players.Count; i++)
        {
            if (_players[i].Clip.name != clipName) continue;
            StartClip(_players[i]);
            return true;
        }
        Log.Error($"Animator on '{Name}': no clip named '{clipName}'.");
        return false;
    }

    public bool IsPlaying(string clipName)
    {
        EnsureBuilt();
        for (int i = 0; i < _players.Count; i++)
            if (_players[i].Clip.name == clipName && _players[i].Playing) return true;
        return false;
    }

    /// <summary>Stops every clip where it is.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _players.Count; i++) _players[i].Stop();
    }

    // ----------------------------------------------------------------- helpers

    float Get(string name) => name != null && _parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    void Set(string name, Kind kind, float value)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warning($"Animator on '{Name}': a parameter without a name is ignored."); return; }
        EnsureBuilt();
        var p = Param(name);
        p.Kind = kind;
        bool changed = p.Value != value;
        p.Value = value;
        // A trigger fires again even when it was already set; other kinds only on a change.
        if (!changed && kind != Kind.Trigger) return;
        for (int i = 0; i < p.Clips.Count; i++) Evaluate(p.Clips[i]);
    }

    Parameter Param(string name)
    {
        if (!_parameters.TryGetValue(name, out var p))
        {
            p = new Parameter();
            _parameters[name] = p;
        }
        return p;
    }

    void Evaluate(AnimatorClipPlayer player)
    {
        bool met = Met(player.Clip);
        bool start = met && (!player.WasMet || UsesSetTrigger(player.Clip));
        player.WasMet = met;
        if (!start) return;
        StartClip(player);
    }

    void StartClip(AnimatorClipPlayer player)
    {
        for (int i = 0; i < _players.Count; i++)
        {
            var other = _players[i];
            if (other != player && other.Playing && other.Overlaps(player)) other.Stop();
        }
        ConsumeTriggers(player.Clip);
        player.WasMet = Met(player.Clip);
        player.Start();
    }

    void EndCycle(AnimatorClipPlayer player)
    {
        var clip = player.Clip;
        if (!string.IsNullOrEmpty(clip.endEvent))
        {
            var target = string.IsNullOrEmpty(clip.eventTarget) ? Transform : Transform.Find(clip.eventTarget);
            if (target == null || !AnimatorEventMethods.Invoke(target.SceneObject, clip.endEvent))
                player.ReportMissingEvent(target?.Name ?? $"{Name}/{clip.eventTarget}");
        }
        if (clip.loop && !SceneObject.IsDestroyed && (clip.conditions.Count == 0 || Met(clip)))
        {
            float carry = player.Overshoot;
            player.Start();
            // Run the overshoot into the new cycle so a loop keeps its pace whatever the frame time.
            if (carry > 0f && player.Advance(carry)) player.Start();
        }
    }

    bool Met(AnimatorClip clip)
    {
        var conds = clip.conditions;
        if (conds == null || conds.Count == 0) return false;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            if (c == null) continue;
            float v = Get(c.parameter);
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    bool UsesSetTrigger(AnimatorClip clip)
    {
        for (int i = 0; i < clip.conditions.Count; i++)
        {
            var c = clip.conditions[i];
            if (c != null && _parameters.TryGetValue(c.parameter, out var p) && p.Kind == Kind.Trigger && p.Value != 0f) return true;
        }
        return false;
    }

    void ConsumeTriggers(AnimatorClip clip)
    {
        for (int i = 0; i < clip.conditions.Count; i++)
        {
            var c = clip.conditions[i];
            if (c != null && _parameters.TryGetValue(c.parameter, out var p) && p.Kind == Kind.Trigger) p.Value = 0f;
        }
    }

    // Clips may be filled in after the component is added (code-built scenes); build on first use after a change.
    void EnsureBuilt()
    {
        clips ??= new List<AnimatorClip>();
        if (ReferenceEquals(_builtFrom, clips) && _builtCount == clips.Count) return;
        _builtFrom = clips;
        _builtCount = clips.Count;
        _players.Clear();
        foreach (var p in _parameters.Values) p.Clips.Clear();
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip == null) continue;
            clip.conditions ??= new List<AnimatorCondition>();
            clip.steps ??= new List<AnimatorStep>();
            var player = new AnimatorClipPlayer(clip, Transform);
            _players.Add(player);
            for (int k = 0; k < clip.conditions.Count; k++)
            {
                var c = clip.conditions[k];
                if (c == null || string.IsNullOrEmpty(c.parameter)) continue;
                var p = Param(c.parameter);
                if (!p.Clips.Contains(player)) p.Clips.Add(player);
            }
        }
        for (int i = 0; i < _players.Count; i++) _players[i].WasMet = Met(_players[i].Clip);
    }
}
