using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>The sound-making helpers and the game's sounds made with them.</summary>
public class SynthTests
{
    public static TheoryData<string> Clips()
    {
        var d = new TheoryData<string>();
        foreach (var c in SoundBank.All) d.Add(c.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EveryGameSoundIsAudibleInRangeAndEndsWithoutAClick(string name)
    {
        var clip = SoundBank.All.Single(c => c.Name == name);
        var s = clip.Samples;
        Assert.InRange(clip.Seconds, 0.15f, 7f);
        double sum = 0;
        float peak = 0, biggestStep = 0;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.True(float.IsFinite(s[i]), $"sample {i} is {s[i]}");
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            sum += s[i] * s[i];
            if (i > 0) biggestStep = MathF.Max(biggestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(sum / s.Length) > 0.02, "loud enough to hear");
        if (clip == SoundBank.Murmur)
            // Played round and round: the step from the end back to the start is like any other step.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= biggestStep, "the loop has a seam");
        else
            Assert.True(MathF.Abs(s[^1]) < 0.01f, $"ends on {s[^1]}, a click");
    }

    [Fact]
    public void ALoopableBufferLeadsFromItsEndStraightBackIntoItsBeginning()
    {
        const int rate = 1000;
        var buf = Synth.Buffer(rate, 1f);
        Synth.Noise(buf, rate, 0, 1f, 1f, new Envelope(0.001f, 1, 1), 100, 100, 0.7f, 5, FilterPass.Low);
        var loop = Synth.Loopable(buf, rate, 0.2f);
        Assert.Equal(800, loop.Length);
        // The end is the original up to the cut, and the start goes on from the cut: the seam is a step the original took.
        Assert.Equal(buf[799], loop[799]);
        Assert.Equal(buf[800], loop[0], 5);
        // The crossfade's end is the original's own start.
        Assert.Equal(buf[199], loop[199], 2);
    }

    [Theory]
    // the filter output, its cutoff, a test tone → gain of the tone through the filter, roughly
    [InlineData(FilterPass.Low, 500f, 100f, 1f)]
    [InlineData(FilterPass.Low, 500f, 4000f, 0.02f)]
    [InlineData(FilterPass.High, 500f, 4000f, 1f)]
    [InlineData(FilterPass.High, 500f, 60f, 0.02f)]
    [InlineData(FilterPass.Band, 1000f, 1000f, 1f)]
    [InlineData(FilterPass.Band, 1000f, 8000f, 0.15f)]
    public void TheFilterPassesWhatItShouldAndStopsTheRest(FilterPass pass, float cutoff, float tone, float gain)
    {
        const int rate = 44100;
        var f = new StateVariableFilter();
        f.Set(cutoff, 0.7071f, rate);
        double inSum = 0, outSum = 0;
        for (int i = 0; i < rate; i++)
        {
            float x = MathF.Sin(2 * MathF.PI * tone * i / rate);
            float y = f.Process(x, pass);
            if (i < rate / 2) continue; // past the settling
            inSum += x * x;
            outSum += y * y;
        }
        double measured = Math.Sqrt(outSum / inSum);
        if (gain >= 1) Assert.InRange(measured, pass == FilterPass.Band ? 0.6 : 0.9, 1.05);
        else Assert.True(measured < gain, $"gain {measured:0.000}");
    }

    [Theory]
    // attack, hold, decay, length, time → gain
    [InlineData(0.1f, 0f, 0.2f, 1f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0.2f, 1f, 0.05f, 0.5f)]
    [InlineData(0.1f, 0f, 0.2f, 1f, 0.1f, 1f)]
    [InlineData(0.1f, 0.3f, 0.2f, 1f, 0.35f, 1f)]
    [InlineData(0.1f, 0f, 0.2f, 1f, 0.3f, 0.3679f)]
    [InlineData(0.1f, 0f, 0.2f, 1f, 1f, 0f)]
    [InlineData(0.1f, 0f, 0.2f, 1f, -0.1f, 0f)]
    [InlineData(0.01f, 1f, 0.2f, 0.5f, 0.497f, 0.5f)]
    public void AnEnvelopeRisesHoldsFallsAndFadesOutAtTheEnd(float attack, float hold, float decay, float length, float t, float gain)
    {
        Assert.Equal(gain, new Envelope(attack, hold, decay).At(t, length), 3);
    }
}
