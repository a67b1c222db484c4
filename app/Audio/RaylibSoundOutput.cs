using System.Runtime.InteropServices;
using Korvel.Platform;
using Raylib_cs;

namespace Korvel.App.Audio;

/// <summary>
/// Plays the game's sounds on the audio device through the graphics library's audio. Each clip gets a few voices so that
/// quick repeats overlap instead of cutting each other off; loops are streamed so that they wrap without a gap.
/// </summary>
internal sealed unsafe class RaylibSoundOutput : ISoundOutput, IDisposable
{
    private const int VoicesPerClip = 4;
    private const int StreamFrames = 8192;

    private sealed class Voices
    {
        public Sound[] Sounds = new Sound[VoicesPerClip];
        public int Next;
    }

    private sealed class Stream
    {
        public SoundClip Clip = null!;
        public Music Music;
        // The stream decodes from this memory as it plays, so it lives as long as the stream.
        public IntPtr Wav;
    }

    private readonly Dictionary<SoundClip, Voices> voices = new();
    private readonly List<Stream> streams = new();
    private bool closed;

    private RaylibSoundOutput() { }

    /// <summary>Opens the default audio device; throws <see cref="AudioUnavailableException"/> when there is none.</summary>
    public static RaylibSoundOutput Open()
    {
        AlsaMessages.Silence();
        // A failed start makes the library print several lines of its own; the caller says it once instead.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (!Raylib.IsAudioDeviceReady()) throw new AudioUnavailableException("no audio device could be opened");
        Raylib.AttachAudioMixedProcessor(&MixLimiter.OnMixed);
        return new RaylibSoundOutput();
    }

    public void Load(SoundClip clip)
    {
        if (voices.ContainsKey(clip)) return;
        var samples = clip.Samples;
        var v = new Voices();
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames; one channel
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            // The sound keeps a converted copy of the samples; the aliases share it.
            v.Sounds[0] = Raylib.LoadSoundFromWave(wave);
        }
        for (int i = 1; i < VoicesPerClip; i++) v.Sounds[i] = Raylib.LoadSoundAlias(v.Sounds[0]);
        voices[clip] = v;
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        if (!voices.TryGetValue(clip, out var v)) return;
        // A free voice if there is one, else the one that started longest ago.
        int pick = v.Next;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            int k = (v.Next + i) % VoicesPerClip;
            if (!Raylib.IsSoundPlaying(v.Sounds[k])) { pick = k; break; }
        }
        v.Next = (pick + 1) % VoicesPerClip;
        var s = v.Sounds[pick];
        Raylib.StopSound(s);
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void StartLoop(SoundClip clip, float volume, float pitch)
    {
        var st = Find(clip);
        if (st == null)
        {
            var bytes = WavFile.Encode(clip.Samples, clip.SampleRate);
            var mem = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>((void*)mem, bytes.Length));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            // A roomy stream buffer, so that a slow frame (or a hitch) does not leave the loop a gap to click on.
            Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
            var music = Raylib.LoadMusicStreamFromMemory(type, (byte*)mem, bytes.Length);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            if (music.FrameCount == 0)
            {
                NativeMemory.Free((void*)mem);
                Log.Warn($"The sound '{clip.Name}' could not be streamed; it is left out.");
                return;
            }
            music.Looping = true;
            st = new Stream { Clip = clip, Music = music, Wav = mem };
            streams.Add(st);
        }
        Raylib.SetMusicVolume(st.Music, volume);
        Raylib.SetMusicPitch(st.Music, pitch);
        if (!Raylib.IsMusicStreamPlaying(st.Music)) Raylib.PlayMusicStream(st.Music);
    }

    public void SetLoop(SoundClip clip, float volume, float pitch)
    {
        var st = Find(clip);
        if (st == null) return;
        Raylib.SetMusicVolume(st.Music, volume);
        Raylib.SetMusicPitch(st.Music, pitch);
    }

    public void StopLoop(SoundClip clip)
    {
        var st = Find(clip);
        if (st != null) Raylib.StopMusicStream(st.Music);
    }

    public void SetMuted(bool muted) => Raylib.SetMasterVolume(muted ? 0f : 1f);

    private readonly List<Sound> held = new();

    /// <summary>Holds every sound where it is (a pause), or lets the held ones go on from there.</summary>
    public void SetHeld(bool hold)
    {
        if (hold)
        {
            foreach (var v in voices.Values)
                foreach (var s in v.Sounds)
                    if (Raylib.IsSoundPlaying(s)) { Raylib.PauseSound(s); held.Add(s); }
            foreach (var st in streams) Raylib.PauseMusicStream(st.Music);
            return;
        }
        foreach (var s in held) Raylib.ResumeSound(s);
        held.Clear();
        foreach (var st in streams) Raylib.ResumeMusicStream(st.Music);
    }

    public void Update()
    {
        for (int i = 0; i < streams.Count; i++)
            if (Raylib.IsMusicStreamPlaying(streams[i].Music)) Raylib.UpdateMusicStream(streams[i].Music);
    }

    /// <summary>Releases every sound and closes the device.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        foreach (var st in streams)
        {
            Raylib.StopMusicStream(st.Music);
            Raylib.UnloadMusicStream(st.Music);
            NativeMemory.Free((void*)st.Wav);
        }
        streams.Clear();
        foreach (var v in voices.Values)
        {
            for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(v.Sounds[i]);
            Raylib.UnloadSound(v.Sounds[0]);
        }
        voices.Clear();
        Raylib.DetachAudioMixedProcessor(&MixLimiter.OnMixed);
        Raylib.CloseAudioDevice();
    }

    private Stream? Find(SoundClip clip)
    {
        for (int i = 0; i < streams.Count; i++)
            if (ReferenceEquals(streams[i].Clip, clip)) return streams[i];
        return null;
    }
}
