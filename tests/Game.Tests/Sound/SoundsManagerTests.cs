/*
 * Exercises the sounds manager through its static calls: single sounds, named loops, pitch and
 * muting. The manager is made on first use and made again after it is destroyed, while the list of
 * loops is kept by name, so a loop can outlive its source. Tests step the game to let a delayed
 * loop start, then look at the source's state and at what the recording backend was told to play.
 */
using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Tweens;
using Stackyard.Game.Tests.Support;
using Stackyard.Game.Ui;

namespace Stackyard.Game.Tests.Sound;

public sealed class SoundsManagerTests : IDisposable
{
    readonly StackWorld _world = new();

    public void Dispose() => _world.Dispose();

    static AudioSource Player(TarnAudioSource source) => source.audioSource!;

    [Fact]
    public void The_manager_is_made_on_first_use_and_survives_a_scene_change()
    {
        var manager = SoundsManager.instance;

        _world.Host.LoadScene(_ => { }, "Elsewhere");
        _world.Step();

        Assert.Same(manager, SoundsManager.instance);
        Assert.False(manager.SceneObject.IsDestroyed);
        // The manager lives in the persistent scene, which is why loading another scene leaves it
        // alone.
        Assert.Same(_world.Runtime.PersistentScene, manager.SceneObject.Scene);
        Assert.False(manager.tarnAudioSource!.isMusic);
    }

    [Fact]
    public void A_destroyed_manager_is_made_again()
    {
        var first = SoundsManager.instance;
        // Destroyed at once and not at the end of the frame, so the next read already has to make
        // a new manager.
        SceneObject.DestroyImmediate(first.SceneObject);

        var second = SoundsManager.instance;

        Assert.NotSame(first, second);
        Assert.False(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Two_plays_in_one_frame_both_sound_at_half_volume()
    {
        SoundsManager.Play(SoundType.GUNSHOT);
        SoundsManager.Play(SoundType.COLLECT);

        var source = Player(SoundsManager.instance.tarnAudioSource!);
        // Both sounds go through the manager's one player and are both recorded, so the second
        // does not cut off the first.
        Assert.Equal(new[] { ("Sounds/Gunshot", false), ("Sounds/Collect", false) },
            _world.Audio.Started.Select(s => (s.Clip.name, s.Loop)));
        Assert.Equal(0.5f, source.volume);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Alert_has_no_clip_and_stays_silent()
    {
        SoundsManager.Play(SoundType.ALERT);

        Assert.Empty(_world.Audio.Started);
    }

    /// <summary>
    /// Alert is left out because it has no clip. A new sound with a clip has to be listed here to
    /// be checked.
    /// </summary>
    public static TheoryData<SoundType> Sounding => new()
    {
        SoundType.CLICK, SoundType.MONEY, SoundType.ENGINE_START, SoundType.ENGINE_LOOP, SoundType.ENGINE_STOP,
        SoundType.GUNSHOT, SoundType.COLLECT, SoundType.EXPLOSION, SoundType.CONSTRUCTION,
    };

    [Theory, MemberData(nameof(Sounding))]
    public void Every_sound_the_game_plays_has_a_clip_of_its_own(SoundType type)
    {
        var clips = SoundsManager.instance.clips;
        var definition = clips.First(d => d.type == type);

        Assert.NotNull(definition.clip);
        // First, above, would hide a duplicate; this makes sure the type appears once in the
        // table.
        Assert.Single(clips, d => d.type == type);
        var clip = definition.clip!;
        Assert.True(clip.Length > 0);
        // Renders the clip at 8000 samples a second and looks for a sample above 0.05, so a clip
        // that is all but silent fails.
        Assert.Contains(clip.Synthesize(8000), s => MathF.Abs(s) > 0.05f);   // it makes a sound
        // The clip matches itself once, so a single match means that no other entry shares its
        // wave and both frequencies. The table must not hold an entry without a clip.
        Assert.Single(clips, d => (d.clip!.wave, d.clip.startFrequency, d.clip.endFrequency) == (clip.wave, clip.startFrequency, clip.endFrequency));
    }

    [Fact]
    public void A_loop_starts_after_its_delay_and_a_second_start_reuses_its_source()
    {
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0.4f);
        var source = SoundsManager.AllLoops.Single().source;

        // Loop sources hang below the manager, so they go when it is destroyed.
        Assert.Same(SoundsManager.instance.Transform, source.Transform.Parent);
        Assert.Equal(0.25f, source.volume);
        Assert.True(Player(source).loop);
        // 0.3 s is short of the 0.4 s delay; the further 0.15 s makes 0.45 and passes it.
        _world.Host.StepSeconds(0.3f);
        Assert.False(source.isPlaying);
        _world.Host.StepSeconds(0.15f);
        Assert.True(source.isPlaying);
        Assert.Equal("Sounds/EngineLoop", source.clip!.name);
        Assert.Equal(("Sounds/EngineLoop", true), (_world.Audio.Started[^1].Clip.name, _world.Audio.Started[^1].Loop));

        SoundsManager.EndLoop("Engine");
        Assert.False(source.isPlaying);
        // Ending a loop keeps its entry, so starting it under the same name finds the old source
        // and adds no second one.
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0.4f);
        _world.Host.StepSeconds(0.5f);

        var entry = Assert.Single(SoundsManager.AllLoops);
        Assert.Same(source, entry.source);
        Assert.True(source.isPlaying);
    }

    [Theory]
    [InlineData(0.1f, false)]   // ended while the start still waits: the engine stays quiet
    [InlineData(0.5f, true)]    // started again afterwards: that start still sounds
    public void A_loop_ended_within_its_delay_does_not_start_afterwards(float restartAfter, bool playing)
    {
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0.4f);
        var source = SoundsManager.AllLoops.Single().source;
        // The loop is ended 0.1 s into its 0.4 s delay, while its start is still pending.
        _world.Host.StepSeconds(0.1f);

        SoundsManager.EndLoop("Engine");
        _world.Host.StepSeconds(restartAfter);
        if (playing) SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0.4f);
        // In the first case 0.7 s have passed in all, well after the ended start was due at 0.4 s.
        // In the second the restart comes at 0.6 s and is due at 1.0 s, which this wait passes.
        _world.Host.StepSeconds(0.5f);

        Assert.Equal(playing, source.isPlaying);
        // In the second case a count of 1 shows that the ended start stayed silent and only the
        // restart sounded.
        Assert.Equal(playing ? 1 : 0, _world.Audio.Started.Count(s => s.Loop));
    }

    [Fact]
    public void Pitch_follows_the_named_loop()
    {
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0f);

        // Even with no delay the loop gets a frame to start, so the pitch is changed on a running
        // voice.
        _world.Step();
        SoundsManager.SetPitch("Engine", 1.7f);
        _world.Step();

        Assert.Equal(1.7f, SoundsManager.AllLoops.Single().source.pitch);
        var voice = _world.Audio.Started.Single(s => s.Loop).Voice;
        Assert.Equal(1.7f, _world.Audio.GetVoicePitch(voice));   // the running engine sound changes with it
    }

    [Fact]
    public void Pitch_or_end_for_a_name_never_started_does_nothing_and_makes_nothing()
    {
        SoundsManager.SetPitch("Engine", 2f);
        SoundsManager.EndLoop("Engine");
        // The different case makes this a new loop. Its pitch of 1 below shows that the earlier
        // call for Engine left nothing behind to be applied.
        SoundsManager.PlayLoop("engine", SoundType.ENGINE_LOOP, 0f);   // names compare exactly

        var only = Assert.Single(SoundsManager.AllLoops);
        Assert.Equal("engine", only.id);
        Assert.Equal(1f, only.source.pitch);
    }

    [Fact]
    public void A_loop_whose_manager_was_destroyed_gets_a_new_source_on_the_new_manager()
    {
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0f);
        // Kept so the test can tell the replacement from the destroyed source.
        var old = SoundsManager.AllLoops.Single().source;
        SceneObject.DestroyImmediate(SoundsManager.instance.SceneObject);

        SoundsManager.SetPitch("Engine", 2f);   // a dead source is left alone
        SoundsManager.PlayLoop("Engine", SoundType.ENGINE_LOOP, 0f);
        _world.Step();

        // The entry is reused under its name and only its source is replaced, so the list does not
        // grow.
        var entry = Assert.Single(SoundsManager.AllLoops);
        Assert.NotSame(old, entry.source);
        Assert.Same(SoundsManager.instance.Transform, entry.source.Transform.Parent);
        Assert.True(entry.source.isPlaying);
    }

    [Fact]
    public void Muting_ends_a_volume_fade_on_the_player()
    {
        var source = SoundsManager.instance.tarnAudioSource!;
        var player = Player(source);
        player.volume = 1f;
        // The player is set as the tween's target, which is how muting can find the fade and end
        // it.
        Tween.To(() => player.volume, v => player.volume = v, 0f, 1f).SetTarget(player);
        _world.Step(10);
        // Ten frames into the fade the volume lies between the ends, which the range check below
        // confirms.
        float faded = player.volume;

        source.mute = true;
        _world.Step(30);

        Assert.InRange(faded, 0.01f, 0.99f);
        // Thirty more frames have passed, so an equal volume proves the fade has stopped. It stays
        // where it was and does not jump to 0.
        Assert.Equal(faded, player.volume);
        Assert.False(Tween.IsTweening(player));
    }

    [Fact]
    public void Muting_a_source_mutes_its_player_and_unmuting_only_unmutes()
    {
        var source = SoundsManager.instance.tarnAudioSource!;
        source.volume = 0.8f;

        source.mute = true;
        Assert.True(Player(source).mute);
        source.mute = false;

        Assert.False(Player(source).mute);
        // Muting leaves the volume as it was, so nothing has to be restored afterwards.
        Assert.Equal(0.8f, source.volume);
    }
}
