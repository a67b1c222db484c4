namespace Korvel.Platform;

/// <summary>
/// A mono sound made by a recipe. The samples are made the first time they are asked for (when an output loads the clip),
/// so a run without sound never spends the time.
/// </summary>
public sealed class SoundClip
{
    private readonly Func<int, float[]> recipe;
    private float[]? samples;

    /// <param name="name">A short name for logs and tests.</param>
    /// <param name="recipe">Makes the samples (each in [-1, 1]) at the sample rate it is given.</param>
    /// <param name="followsTime">Whether the clip slows down with the time scale (sounds of the world do, fanfares do not).</param>
    public SoundClip(string name, Func<int, float[]> recipe, bool followsTime = true, int sampleRate = DefaultSampleRate)
    {
        Name = name;
        this.recipe = recipe;
        FollowsTime = followsTime;
        SampleRate = sampleRate;
    }

    /// <summary>The sample rate clips are made at unless told otherwise.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>A short name for logs and tests.</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Whether the clip's pitch and speed follow the game's time scale.</summary>
    public bool FollowsTime { get; }

    /// <summary>The samples, made on first use.</summary>
    public float[] Samples => samples ??= recipe(SampleRate);

    /// <summary>Length in seconds at normal speed.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The output this clip was last handed to, so that each output loads it once.</summary>
    internal ISoundOutput? LoadedInto;

    public override string ToString() => Name;
}
