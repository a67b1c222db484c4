/*
 * Checks what the static sound player passes on to its output: clips to load, plays, loops, mute
 * and pitch. A SoundRecorder stands behind it and keeps the calls for comparison, or the bare
 * Silent where allocation is measured. The player and the engine's time scale are static, so both
 * are reset before and after each test. Sounds.Update is called by hand, and it is there that
 * running loops take up a changed time scale.
 */
using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Platform;

/// <summary>The sound player itself: no output, loading once, loops, mute, the time scale, and no allocation when playing.</summary>
public class SoundsTests : IDisposable
{
    public SoundsTests()
    {
        Engine.Reset();
        Sounds.ResetForTests();
    }

    public void Dispose()
    {
        Sounds.ResetForTests();
        Engine.Reset();
    }

    /// <summary>
    /// The clip's function gets a sample rate and returns a tenth of a second of silence, so a rate
    /// of 44100 gives 4410 samples; made reports when that happens, which lets a test count it.
    /// </summary>
    private static SoundClip Clip(string name, bool followsTime = true, Action? made = null) =>
        new(name, rate => { made?.Invoke(); return new float[rate / 10]; }, followsTime);

    [Fact]
    public void WithoutAnOutputNothingIsMadeAndLoopsWaitForOne()
    {
        int made = 0;
        var hit = Clip("hit", made: () => made++);
        var loop = Clip("loop", made: () => made++);
        Sounds.Play(hit);
        Sounds.StartLoop(loop, 0.5f);
        Sounds.SetMuted(true);
        Sounds.Update();
        Assert.Equal(0, made);
        Assert.True(Sounds.IsLooping(loop));

        var r = new SoundRecorder();
        // Attaching an output hands over the remembered mute state and the waiting loop. The hit
        // played earlier is dropped, as a late one-shot would be out of place.
        Sounds.SetOutput(r);
        Assert.Equal(new[] { true }, r.MuteCalls);
        Assert.Equal(("start", loop, 0.5f, 1f), r.Loops.Single());
        Assert.Empty(r.Played);

        Sounds.Play(hit, 0.7f, 1.2f);
        Sounds.Play(hit);
        // The hit was played twice but loaded once; the loop comes first because starting it on
        // the new output loaded it.
        Assert.Equal(new[] { loop, hit }, r.Loaded);
        Assert.Equal((hit, 0.7f, 1.2f), r.Played[0]);
    }

    [Fact]
    public void ALoopStartsOnceAndStopsOnce()
    {
        var r = SoundRecorder.Install();
        var loop = Clip("loop");
        Sounds.StartLoop(loop, 0.4f);
        // Starting a running loop again becomes a "set" with the new volume, and a second stop
        // sends nothing.
        Sounds.StartLoop(loop, 0.6f);
        Sounds.StopLoop(loop);
        Sounds.StopLoop(loop);
        Assert.False(Sounds.IsLooping(loop));
        Assert.Equal(new[] { "start", "set", "stop" }, r.Loops.Select(l => l.Call));
        Assert.Equal(0.6f, r.Loops[1].Volume);
    }

    /// <summary>
    /// The expected pitch is the square root of the time scale, held between 0.4 and 1.5: 0.2 gives
    /// 0.4472, 0.05 would give 0.2236 and is raised to 0.4, and 4 would give 2 and is lowered to
    /// 1.5.
    /// </summary>
    [Theory]
    // time scale, whether the clip follows it → pitch of a clip played at pitch 1
    [InlineData(1f, true, 1f)]
    [InlineData(0.2f, true, 0.4472f)]
    [InlineData(0.2f, false, 1f)]
    [InlineData(0.05f, true, 0.4f)]
    [InlineData(0f, true, 0.4f)]
    [InlineData(1.1f, true, 1.0488f)]
    [InlineData(4f, true, 1.5f)]
    public void SlowMotionLowersThePitchOfSoundsThatFollowTime(float scale, bool followsTime, float pitch)
    {
        var r = SoundRecorder.Install();
        var clip = Clip("c", followsTime);
        Time.TimeScale = scale;
        Sounds.Play(clip);
        // The caller's pitch is multiplied in after the limits: at time scale 0 the result is 0.4
        // * 0.5 = 0.2, below the lower limit.
        Sounds.Play(clip, 1, 0.5f);
        Assert.Equal(pitch, r.Played[0].Pitch, 3);
        Assert.Equal(pitch * 0.5f, r.Played[1].Pitch, 3);
    }

    [Fact]
    public void LoopsFollowTheTimeScaleAsItChangesAndComeBack()
    {
        var r = SoundRecorder.Install();
        var world = Clip("world");
        var fanfare = Clip("fanfare", followsTime: false);
        Sounds.StartLoop(world, 0.5f);
        Sounds.StartLoop(fanfare);
        Sounds.Update();
        // An update at an unchanged time scale sends no loop call; these two are the starts.
        Assert.Equal(2, r.Loops.Count);

        Time.TimeScale = 0.2f;
        Sounds.Update();
        Sounds.Update();
        Assert.Equal(0.4472f, r.LoopPitch(world), 3);
        Assert.Equal(0.5f, r.Loops.Last().Volume);
        Assert.Equal(1f, r.LoopPitch(fanfare));
        // Two updates after the change add one "set" for world and none for fanfare, so a loop is
        // sent again when its pitch differs and not on each frame.
        Assert.Equal(3, r.Loops.Count);

        Time.TimeScale = 1;
        Sounds.Update();
        Assert.Equal(1f, r.LoopPitch(world));
        Assert.Equal(4, r.Updates);
    }

    [Fact]
    public void APlayingLoopCarriesOnThroughANewOutputAtTheCurrentTimeScale()
    {
        SoundRecorder.Install();
        var loop = Clip("loop");
        Sounds.StartLoop(loop, 0.3f);
        Time.TimeScale = 0.2f;
        var second = new SoundRecorder();
        Sounds.SetOutput(second);
        // The new output gets a start, not a set, as it has not heard of the loop, and the start
        // carries the slowed pitch without waiting for an update.
        Assert.Equal("start", second.Loops.Single().Call);
        Assert.Equal(0.4472f, second.LoopPitch(loop), 3);
    }

    [Fact]
    public void MuteIsPassedOnAndRemembered()
    {
        var r = SoundRecorder.Install();
        Sounds.SetMuted(true);
        Sounds.SetMuted(false);
        Sounds.SetMuted(true);
        // The leading false is the state handed over when the recorder was installed; the other
        // three are the calls above.
        Assert.Equal(new[] { false, true, false, true }, r.MuteCalls);
        Assert.True(Sounds.Muted);
    }

    /// <summary>
    /// Keeps a bare count, because storing the calls in lists would allocate and spoil the
    /// measurement.
    /// </summary>
    private sealed class Silent : ISoundOutput
    {
        public int Plays;
        public void Load(SoundClip clip) { }
        public void Play(SoundClip clip, float volume, float pitch) => Plays++;
        public void StartLoop(SoundClip clip, float volume, float pitch) { }
        public void SetLoop(SoundClip clip, float volume, float pitch) { }
        public void StopLoop(SoundClip clip) { }
        public void SetMuted(bool muted) { }
        public void Update() { }
    }

    [Fact]
    public void PlayingTheGamesSoundsAllocatesNothing()
    {
        var output = new Silent();
        Sounds.SetOutput(output);
        var loop = Clip("loop");
        Sounds.StartLoop(loop);
        void Round()
        {
            GameSounds.Hit("enemy", "light");
            GameSounds.Hit("player", "ko");
            GameSounds.Block();
            GameSounds.Swing();
            GameSounds.Flight();
            GameSounds.Impact();
            GameSounds.Message("You win.");
            GameSounds.Scene();
            // Flips the time scale in each round, so that re-pitching the running loop is measured
            // along with the plays.
            Time.TimeScale = Time.TimeScale == 1 ? 0.5f : 1;
            Sounds.Update();
        }
        // The first round makes the clips' samples and compiles the code, which allocates and so
        // stays outside the count.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Round();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Guards against an empty success: with six plays or more a round, zero bytes cannot come
        // from sounds that were never played.
        Assert.True(output.Plays >= 6000, $"{output.Plays} plays");
    }
}
