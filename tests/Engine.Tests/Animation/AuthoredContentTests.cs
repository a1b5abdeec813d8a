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
          { "type": "AudioSource", "fields": { "clip": { "asset": "Sounds/Thud" }, "volume": 0.25, "loop": true } }
        ],
        "children": [ { "name": "Chute" } ]
      }
    }
    """;

    const string Thud = """{ "type": "AudioClip", "fields": { "wave": "Noise", "length": 0.4, "startFrequency": 80 } }""";

    readonly string _root = Path.Combine(Path.GetTempPath(), "stackyard-authored-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host = new();

    public AuthoredContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        Directory.CreateDirectory(Path.Combine(_root, "Sounds"));
        File.WriteAllText(Path.Combine(_root, "Templates", "Crate.json"), Crate);
        File.WriteAllText(Path.Combine(_root, "Sounds", "Thud.json"), Thud);
    }

    public void Dispose()
    {
        _host.Dispose();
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
        Assert.True(animator.IsPlaying("Land"));
        Assert.Equal(AnimatorConditionMode.If, animator.clips[1].conditions[0].mode);

        var fx = crate.GetComponent<ParticleEffect>()!;
        Assert.False(fx.IsPlaying);
        Assert.Equal(new Vector3(0, 0, 1), fx.direction);

        Assert.Equal(1.5f, crate.GetComponent<NavigationAgent>()!.stoppingDistance);

        var source = crate.GetComponent<AudioSource>()!;
        Assert.Equal("Sounds/Thud", source.clip!.AssetPath);
        Assert.Equal(AudioWave.Noise, source.clip.wave);

        _host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(0, -4, 0), crate.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, crate.Transform.Find("Chute")!.LocalScale);
    }

    [Fact]
    public void A_clip_asset_is_found_by_its_path_and_a_missing_one_is_reported_once()
    {
        var audio = _host.Runtime.Audio;
        Assert.True(audio.TryGetClip("Sounds/Click", out var click));
        Assert.Equal(AudioWave.Square, click.wave);
        Assert.Same(click, audio.TryGetClip("Sounds/Click", out var again) ? again : null);

        Assert.False(audio.TryGetClip("Sounds/Nothing", out _));
        Assert.False(audio.TryGetClip("Sounds/Nothing", out _));
        Assert.Single(_host.Logs.Entries, e => e.Message.Contains("Sounds/Nothing"));
    }
}
