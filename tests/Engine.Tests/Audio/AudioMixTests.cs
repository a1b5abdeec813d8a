using Stackyard.Engine.Audio;
using Stackyard.Engine.Core;
using Stackyard.Engine.Hosting;

namespace Stackyard.Engine.Tests.Audio;

/// <summary>
/// The mix, summed from the synthesized samples of the voices at the volumes the silent backend holds for them:
/// however many effects sound at once, the sum stays within full scale, and a few voices keep their own volumes.
/// </summary>
public sealed class AudioMixTests : IDisposable
{
    readonly HeadlessHost _host = new() { FrameTime = 0.01f };

    public void Dispose() => _host.Dispose();

    SilentAudioBackend Backend => (SilentAudioBackend)_host.Runtime.Audio.Backend;

    static readonly AudioClip Shot = new("Sounds/Shot", AudioWave.Square, 220f, 110f, 0.3f) { volume = 0.9f, noise = 0.3f };
    static readonly AudioClip Coin = new("Sounds/Coin", AudioWave.Sine, 880f, 1320f, 0.2f) { volume = 0.8f };

    AudioSource Source(string name, float volume)
    {
        var source = new SceneObject(_host.Runtime, name).AddComponent<AudioSource>();
        source.volume = volume;
        return source;
    }

    /// <summary>The loudest sample of every voice started together, each at the volume the backend has for it.</summary>
    float MixPeak(IEnumerable<(AudioClip Clip, int Voice)> voices)
    {
        var mix = new float[44100];
        foreach (var (clip, voice) in voices)
        {
            float v = Backend.GetVoiceVolume(voice);
            Assert.True(v >= 0f, $"voice {voice} is not alive");
            var samples = clip.Synthesize();
            for (int i = 0; i < samples.Length && i < mix.Length; i++) mix[i] += samples[i] * v;
        }
        return mix.Max(MathF.Abs);
    }

    static IEnumerable<(AudioClip, int)> Voices(AudioSource source, AudioClip clip) =>
        source.OneShots.Select(s => (clip, s.Voice));

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(60)]
    public void However_many_effects_start_in_one_frame_the_sum_stays_within_full_scale(int shots)
    {
        var guns = Source("Guns", 0.5f);
        var coins = Source("Coins", 0.5f);
        for (int i = 0; i < shots; i++) guns.PlayOneShot(Shot);
        for (int i = 0; i < shots; i++) coins.PlayOneShot(Coin);
        _host.Step();

        float peak = MixPeak(Voices(guns, Shot).Concat(Voices(coins, Coin)));
        Assert.True(peak <= 1.0001f, $"the mix of {2 * shots} voices peaks at {peak}");
        if (shots == 1)
        {
            // Two voices fit as they are: nobody is turned down.
            Assert.Equal(1f, _host.Runtime.Audio.MixGain);
            Assert.All(guns.OneShots, s => Assert.Equal(0.5f, Backend.GetVoiceVolume(s.Voice), 4));
        }
        else Assert.True(_host.Runtime.Audio.MixGain < 1f);
    }

    [Fact]
    public void When_the_crowd_ends_the_voices_left_come_back_to_their_own_volume()
    {
        var music = Source("Music", 0.5f);
        music.clip = new AudioClip("Music/Hum", AudioWave.Sine, 110f, 110f, 2f) { volume = 0.6f };
        music.loop = true;
        music.Play();
        var guns = Source("Guns", 1f);
        for (int i = 0; i < 20; i++) guns.PlayOneShot(Shot);
        _host.Step();
        Assert.True(Backend.GetVoiceVolume(music.MainVoice) < 0.5f);

        _host.StepSeconds(0.5f);
        Assert.Empty(guns.OneShots);
        Assert.Equal(1f, _host.Runtime.Audio.MixGain);
        Assert.Equal(0.5f, Backend.GetVoiceVolume(music.MainVoice), 4);
    }

    [Fact]
    public void A_piece_of_notes_reaches_its_peak_and_loops_without_a_jump()
    {
        var piece = new AudioClip { name = "Music/Test", length = 2f, volume = 0.6f, attack = 0.05f, decay = 0.4f };
        piece.notes.Add(new AudioNote { at = 0f, length = 1f, frequency = 262f, volume = 0.5f });
        piece.notes.Add(new AudioNote { at = 0f, length = 2f, frequency = 330f, volume = 0.5f, attack = 0.5f, decay = 0.6f });
        piece.notes.Add(new AudioNote { at = 1f, length = 1f, frequency = 392f, volume = 0.5f });
        var samples = piece.Synthesize();

        Assert.Equal(88200, samples.Length);
        Assert.Equal(0.6f, samples.Max(MathF.Abs), 3);
        // Every note has faded out by the end and rises from silence at the start: the loop point is quiet.
        Assert.True(MathF.Abs(samples[0]) < 0.01f && MathF.Abs(samples[^1]) < 0.01f);
    }
}
