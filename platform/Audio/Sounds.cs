namespace Korvel.Platform;

/// <summary>
/// Plays sounds through the output the host sets. With no output set nothing happens, so the game and its tests run
/// silent without a device. Clips that follow the time scale are played lower and slower while the game is slowed.
/// Playing allocates nothing.
/// </summary>
public static class Sounds
{
    private const int MaxLoops = 8;

    internal struct Loop
    {
        public SoundClip Clip;
        public float Volume, Pitch;
    }

    /// <summary>The loops of one run.</summary>
    internal sealed class State
    {
        public readonly Loop[] Loops = new Loop[MaxLoops];
        public int LoopCount;
        public float LoopTimePitch = 1f;
    }

    /// <summary>An engine's output and mute switch, which outlive a run.</summary>
    internal sealed class Hookup
    {
        public ISoundOutput? Output;
        public bool Muted;
    }

    private static Loop[] loops => EngineInstance.Current.Sounds.Loops;
    private static int loopCount { get => EngineInstance.Current.Sounds.LoopCount; set => EngineInstance.Current.Sounds.LoopCount = value; }
    private static float loopTimePitch { get => EngineInstance.Current.Sounds.LoopTimePitch; set => EngineInstance.Current.Sounds.LoopTimePitch = value; }

    /// <summary>Where sounds go; null plays nothing.</summary>
    public static ISoundOutput? Output { get => EngineInstance.Current.SoundHookup.Output; private set => EngineInstance.Current.SoundHookup.Output = value; }

    /// <summary>Whether the sound is switched off; playing goes on silently so that unmuting picks up the loops.</summary>
    public static bool Muted { get => EngineInstance.Current.SoundHookup.Muted; private set => EngineInstance.Current.SoundHookup.Muted = value; }

    /// <summary>Sets the output (or none); loops already started carry on through the new one.</summary>
    public static void SetOutput(ISoundOutput? output)
    {
        Output = output;
        if (output == null) return;
        output.SetMuted(Muted);
        loopTimePitch = TimePitch(Time.TimeScale);
        for (int i = 0; i < loopCount; i++)
        {
            ref var l = ref loops[i];
            if (Ready(l.Clip)) output.StartLoop(l.Clip, l.Volume, PitchOf(l.Clip, l.Pitch, loopTimePitch));
        }
    }

    /// <summary>Switches the sound off or on.</summary>
    public static void SetMuted(bool muted)
    {
        Muted = muted;
        Output?.SetMuted(muted);
    }

    /// <summary>Makes the clip's samples and hands them to the output now, so that the first play costs nothing.</summary>
    public static void Load(SoundClip clip) => Ready(clip);

    /// <summary>Plays a clip once.</summary>
    public static void Play(SoundClip clip, float volume = 1f, float pitch = 1f)
    {
        if (Output == null || !Ready(clip)) return;
        Output.Play(clip, Math.Clamp(volume, 0f, 1f), PitchOf(clip, pitch, TimePitch(Time.TimeScale)));
    }

    /// <summary>Starts a loop; a loop already playing keeps playing (only its volume and pitch change).</summary>
    public static void StartLoop(SoundClip clip, float volume = 1f, float pitch = 1f)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        int i = IndexOf(clip);
        if (i >= 0)
        {
            loops[i].Volume = volume;
            loops[i].Pitch = pitch;
            if (Output != null && Ready(clip)) Output.SetLoop(clip, volume, PitchOf(clip, pitch, loopTimePitch));
            return;
        }
        if (loopCount == MaxLoops) return;
        loops[loopCount++] = new Loop { Clip = clip, Volume = volume, Pitch = pitch };
        if (Output != null && Ready(clip)) Output.StartLoop(clip, volume, PitchOf(clip, pitch, loopTimePitch));
    }

    /// <summary>Stops a loop if it plays.</summary>
    public static void StopLoop(SoundClip clip)
    {
        int i = IndexOf(clip);
        if (i < 0) return;
        loops[i] = loops[--loopCount];
        loops[loopCount] = default;
        Output?.StopLoop(clip);
    }

    /// <summary>Whether a loop has been started and not stopped.</summary>
    public static bool IsLooping(SoundClip clip) => IndexOf(clip) >= 0;

    /// <summary>Once per frame, after the game's frame: loops follow a changed time scale and the output is fed.</summary>
    public static void Update()
    {
        if (Output == null) return;
        float tp = TimePitch(Time.TimeScale);
        if (tp != loopTimePitch)
        {
            loopTimePitch = tp;
            for (int i = 0; i < loopCount; i++)
            {
                ref var l = ref loops[i];
                if (l.Clip.FollowsTime) Output.SetLoop(l.Clip, l.Volume, PitchOf(l.Clip, l.Pitch, tp));
            }
        }
        Output.Update();
    }

    /// <summary>
    /// The pitch that a time scale gives sounds of the world: the square root of the scale, between 0.4 and 1.5. Following
    /// the scale fully would stretch a 0.2 s thud into a second of rumble at a fifth of the speed; this keeps it a thud,
    /// only deeper and longer.
    /// </summary>
    public static float TimePitch(float timeScale) => Math.Clamp(MathF.Sqrt(MathF.Max(timeScale, 0f)), 0.4f, 1.5f);

    /// <summary>Stops every loop; the output and the mute switch stay (a new run in the same window).</summary>
    public static void StopLoops()
    {
        while (loopCount > 0) StopLoop(loops[loopCount - 1].Clip);
        loopTimePitch = 1f;
    }

    /// <summary>Forgets the output, the loops and the mute switch.</summary>
    internal static void ResetForTests()
    {
        Output = null;
        Muted = false;
        EngineInstance.Current.Sounds = new State();
    }

    private static float PitchOf(SoundClip clip, float pitch, float timePitch) => clip.FollowsTime ? pitch * timePitch : pitch;

    private static int IndexOf(SoundClip clip)
    {
        for (int i = 0; i < loopCount; i++)
            if (ReferenceEquals(loops[i].Clip, clip)) return i;
        return -1;
    }

    // Loads the clip into the current output the first time it meets it.
    private static bool Ready(SoundClip clip)
    {
        var output = Output;
        if (output == null) return false;
        if (!ReferenceEquals(clip.LoadedInto, output))
        {
            output.Load(clip);
            clip.LoadedInto = output;
        }
        return true;
    }
}
