using Korvel.Platform;
using Xunit;

namespace Korvel.Tests.Host.Sound;

/// <summary>A stand-in audio output that writes down every call, for tests of what the game plays and how.</summary>
internal sealed class SoundRecorder : ISoundOutput
{
    public readonly List<SoundClip> Loaded = new();
    public readonly List<(SoundClip Clip, float Volume, float Pitch)> Played = new();
    public readonly List<(string Call, SoundClip Clip, float Volume, float Pitch)> Loops = new();
    public readonly List<bool> MuteCalls = new();
    public int Updates;

    /// <summary>Forgets earlier sound state and sets a new recorder as the output.</summary>
    public static SoundRecorder Install()
    {
        TestEngine.Own();
        Sounds.ResetForTests();
        GameSounds.Reset();
        var r = new SoundRecorder();
        Sounds.SetOutput(r);
        return r;
    }

    /// <summary>The names of the clips played once, in order.</summary>
    public List<string> Names => Played.Select(p => p.Clip.Name).ToList();

    /// <summary>The pitch the loop of a clip was last given.</summary>
    public float LoopPitch(SoundClip clip) => Loops.Last(l => l.Clip == clip && l.Call != "stop").Pitch;

    public void Load(SoundClip clip) => Loaded.Add(clip);

    public void Play(SoundClip clip, float volume, float pitch)
    {
        Assert.Contains(clip, Loaded);
        Played.Add((clip, volume, pitch));
    }

    public void StartLoop(SoundClip clip, float volume, float pitch)
    {
        Assert.Contains(clip, Loaded);
        Loops.Add(("start", clip, volume, pitch));
    }

    public void SetLoop(SoundClip clip, float volume, float pitch) => Loops.Add(("set", clip, volume, pitch));

    public void StopLoop(SoundClip clip) => Loops.Add(("stop", clip, 0, 0));

    public void SetMuted(bool muted) => MuteCalls.Add(muted);

    public void Update() => Updates++;
}
