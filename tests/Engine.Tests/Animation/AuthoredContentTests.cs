/*
 * Writes a crate template as JSON, loads it through the asset store and checks that the authored
 * fields arrive on the animator, particle effect, agent and audio source. It then steps frames to
 * see the loaded clip play. The constructor puts the template in a temporary folder before a test
 * opens its store, and Dispose removes it again. A separate test covers the audio registry, which
 * finds clips by name.
 */
using System.Numerics;
using Stackyard.Engine.Audio;
using Stackyard.Engine.Data;
using Stackyard.Engine.Hosting;
using Stackyard.Engine.Navigation;
using Stackyard.Engine.Rendering;

namespace Stackyard.Engine.Tests.Animation;

/// <summary>Animators, particle effects, agents and sound clips as content authors write them.</summary>
public sealed class AuthoredContentTests : IDisposable
{
    /// <summary>
    /// Modes, eases and waves are written by name and vectors as arrays. The second Land step has
    /// no target, so it moves the crate itself, while the first scales the child "Chute". Nothing
    /// sets IsOpen, so the Open clip stays idle and cannot disturb the checks.
    /// </summary>
    const string Crate = """
    {
      "object": {
        "name": "Crate",
        "components": [
          { "type": "Animator", "fields": { "clips": [ {
              "name": "Land", "playOnEnable": true, "endEvent": "RewardDropped",
              "steps": [ { "target": "Chute", "property": "Scale", "to": [0, 0, 0], "duration": 0.5, "ease": "InBack" },
                         { "property": "Position", "to": [0, -4, 0], "relative": true, "duration": 1, "ease": "Linear" } ] },
            { "name": "Open", "conditions": [ { "parameter": "IsOpen", "mode": "If" } ],
              "steps": [ { "target": "Chute", "property": "Rotation", "to": [0, 90, 0], "duration": 0.2 } ] } ] } },
          { "type": "ParticleEffect", "fields": { "playOnAwake": false, "burst": 30, "startColor": "#FFCC00", "direction": [0, 0, 1], "spread": 15 } },
          { "type": "NavigationAgent", "fields": { "speed": 5, "stoppingDistance": 1.5, "updateRotation": false } },
          { "type": "AudioSource", "fields": { "clip": { "name": "Sounds/Thud", "wave": "Noise", "length": 0.4, "startFrequency": 80 }, "volume": 0.25, "loop": true } }
        ],
        "children": [ { "name": "Chute" } ]
      }
    }
    """;

    /// <summary>
    /// The GUID gives each test instance its own folder, so tests running at the same time do not
    /// share or delete each other's template.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "stackyard-authored-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new();

    public AuthoredContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        // The path below the root, without its extension, is the name the test passes to
        // Instantiate.
        File.WriteAllText(Path.Combine(_root, "Templates", "Crate.json"), Crate);
    }

    public void Dispose()
    {
        _host.Dispose();
        // A folder that cannot be deleted because of an IOException is left behind, so cleanup
        // does not fail a test that passed.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_template_sets_up_clips_effects_agents_and_sources_from_data()
    {
        var store = new AssetStore(_host.Runtime, _root);
        var crate = store.Instantiate("Templates/Crate");
        Assert.NotNull(crate);

        var animator = crate!.GetComponent<Animator>()!;
        Assert.Equal(2, animator.clips.Count);
        Assert.Equal("RewardDropped", animator.clips[0].endEvent);
        // Land is playing before any frame has run, so the clips must have been filled in by the
        // time the object was enabled.
        Assert.True(animator.IsPlaying("Land"));
        Assert.Equal(AnimatorConditionMode.If, animator.clips[1].conditions[0].mode);

        var fx = crate.GetComponent<ParticleEffect>()!;
        Assert.False(fx.IsPlaying);
        Assert.Equal(new Vector3(0, 0, 1), fx.direction);

        Assert.Equal(1.5f, crate.GetComponent<NavigationAgent>()!.stoppingDistance);

        var source = crate.GetComponent<AudioSource>()!;
        Assert.Equal("Sounds/Thud", source.clip!.name);
        Assert.Equal(AudioWave.Noise, source.clip.wave);

        // 1.1 s outlasts both steps, 0.5 s for the chute and 1 s for the fall. InBack first moves
        // away from its goal, but still has to end exactly at zero scale.
        _host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(0, -4, 0), crate.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, crate.Transform.Find("Chute")!.LocalScale);
    }

    [Fact]
    public void Clips_are_found_by_name_once_registered()
    {
        var audio = _host.Runtime.Audio;
        var click = new AudioClip("Sounds/Click", AudioWave.Square, 1400f, 900f, 0.05f);
        audio.RegisterClip(click);
        Assert.True(audio.TryGetClip("Sounds/Click", out var found));
        Assert.Same(click, found);
        Assert.False(audio.TryGetClip("Sounds/Nothing", out _));
        // A clip without a name could not be looked up, so registering one is reported in the log;
        // the call must not throw.
        audio.RegisterClip(new AudioClip());
        Assert.Contains(_host.Logs.Entries, e => e.Message.Contains("without a name"));
    }
}
