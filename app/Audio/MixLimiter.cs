using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvel.App.Audio;

/// <summary>
/// Keeps the mixed sound below full scale. The game's sounds are loud on their own, and a heavy blow over the cheer and the
/// murmur adds up past it, which the device would clip into a crackle. The gain follows the loudest sample at once (so no
/// sample passes the ceiling) and comes back up over a fraction of a second (so the murmur does not pump).
/// </summary>
public static class MixLimiter
{
    /// <summary>The highest level a sample leaves the mix at (about 1 dB under full scale).</summary>
    public const float Ceiling = 0.89f;

    // The envelope falls back by this factor a sample: about 0.15 s at 48 kHz.
    private const float Release = 0.99986f;
    private static float envelope;

    /// <summary>Limits interleaved frames of <paramref name="channels"/> samples in place.</summary>
    public static void Process(Span<float> samples, int channels)
    {
        float env = envelope;
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++) peak = MathF.Max(peak, MathF.Abs(samples[i + c]));
            // A sample that is not a number would make every later gain one too; it is dropped to silence.
            if (!float.IsFinite(peak)) { for (int c = 0; c < channels; c++) samples[i + c] = 0f; continue; }
            env = MathF.Max(peak, env * Release);
            if (env <= Ceiling) continue;
            float gain = Ceiling / env;
            for (int c = 0; c < channels; c++) samples[i + c] *= gain;
        }
        envelope = env;
    }

    /// <summary>The graphics library's audio thread hands each mixed buffer here: stereo frames of 32-bit floats.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    internal static unsafe void OnMixed(void* buffer, uint frames)
    {
        Process(new Span<float>(buffer, (int)frames * 2), 2);
    }

    /// <summary>Forgets the envelope (for tests).</summary>
    internal static void Reset() => envelope = 0f;
}
