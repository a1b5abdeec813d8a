/*
 * Checks that a clip's recipe renders the right number of samples, in range and repeatably, and
 * that bad lengths are bounded before they size the sample array.
 */
using Stackyard.Engine.Audio;

namespace Stackyard.Engine.Tests.Audio;

public class AudioClipTests
{
    [Theory]
    [InlineData(AudioWave.Sine)]
    [InlineData(AudioWave.Square)]
    [InlineData(AudioWave.Saw)]
    [InlineData(AudioWave.Triangle)]
    [InlineData(AudioWave.Noise)]
    public void A_recipe_renders_its_length_in_range_and_the_same_every_time(AudioWave wave)
    {
        // 0.25 s at 8000 samples per second gives 2000. The attack rises from silence, so the
        // first sample is 0, and the noise must repeat exactly between renders.
        var clip = new AudioClip("Test", wave, 880f, 220f, 0.25f) { noise = 0.3f, attack = 0.01f, decay = 0.05f };
        var a = clip.Synthesize(8000);
        var b = clip.Synthesize(8000);
        Assert.Equal(2000, a.Length);
        Assert.Equal(a, b);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.Equal(0f, a[0]);
        Assert.Contains(a, s => MathF.Abs(s) > 0.3f);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1e9f, AudioClip.MaxLength)]
    public void A_bad_length_is_kept_in_bounds(float length, float expected)
    {
        var clip = new AudioClip("Bad", AudioWave.Sine, 440f, 440f, length);
        Assert.Equal(expected, clip.Length);
        Assert.Equal((int)(expected * 8000), clip.Synthesize(8000).Length);
    }
}
