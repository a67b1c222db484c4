using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Game;

/// <summary>A clean hit, a blocked blow and a miss are told apart by ear: measured on the made samples.</summary>
public class SoundCharacterTests
{
    private static SoundClip Clip(string name) => SoundBank.All.Single(c => c.Name == name);

    private static double Energy(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (float x in s) e += x * x;
        return e;
    }

    // The share of a clip's energy below (low) or above (high) a frequency, through two passes of the filter.
    private static double Share(SoundClip clip, float hz, FilterPass pass)
    {
        var s = (float[])clip.Samples.Clone();
        Synth.Filter(s, clip.SampleRate, hz, 0.7f, pass);
        Synth.Filter(s, clip.SampleRate, hz, 0.7f, pass);
        return Energy(s) / Energy(clip.Samples);
    }

    // Milliseconds from the start to the loudest 5 ms of the clip.
    private static int LoudestAt(SoundClip clip)
    {
        var s = clip.Samples;
        int w = clip.SampleRate / 200, best = 0;
        double most = -1;
        for (int i = 0; i + w <= s.Length; i += w / 5)
        {
            double e = Energy(s.AsSpan(i, w));
            if (e > most) { most = e; best = i; }
        }
        return best * 1000 / clip.SampleRate;
    }

    [Theory]
    // clip → share below 200 Hz at least/at most, share above 1 kHz at least/at most
    [InlineData("punchLight", 0.5, 1.0, 0.0, 0.1)]
    [InlineData("punchHeavy", 0.5, 1.0, 0.0, 0.1)]
    [InlineData("block", 0.0, 0.1, 0.25, 1.0)]
    [InlineData("swish", 0.0, 0.1, 0.4, 1.0)]
    public void HitsThudLowWhileBlocksAndMissesHaveNoLowEnd(string name, double lowMin, double lowMax, double highMin, double highMax)
    {
        var clip = Clip(name);
        Assert.InRange(Share(clip, 200, FilterPass.Low), lowMin, lowMax);
        Assert.InRange(Share(clip, 1000, FilterPass.High), highMin, highMax);
    }

    [Theory]
    // clip → loudest moment no earlier / no later than, in ms
    [InlineData("punchLight", 0, 20)]
    [InlineData("punchHeavy", 0, 20)]
    [InlineData("block", 0, 5)]
    [InlineData("swish", 60, 200)]
    public void BlowsThatMeetSomethingStrikeAtOnceWhileAMissSwells(string name, int earliest, int latest)
    {
        Assert.InRange(LoudestAt(Clip(name)), earliest, latest);
    }

    [Fact]
    public void ABlockIsTwoPatsAMomentApartAndShorterThanAHit()
    {
        var clip = SoundBank.Block;
        int r = clip.SampleRate, pat = (int)(SoundBank.BlockSecondPat * r), w = r / 100;
        var s = clip.Samples;
        // The second pat stands out of the first one's fading tail.
        Assert.True(Energy(s.AsSpan(pat, w)) > 2 * Energy(s.AsSpan(pat - w, w)));
        Assert.True(clip.Seconds < SoundBank.PunchLight.Seconds);
    }
}
