namespace Korvel.Platform;

/// <summary>
/// Where sounds are played: the host's audio device, or a stand-in in tests. <see cref="Sounds"/> calls it; a clip is
/// always loaded before it is played. Volume is 0..1, pitch 1 plays at normal speed (lower is slower and deeper).
/// </summary>
public interface ISoundOutput
{
    /// <summary>Prepares a clip for playing (called once per clip, ideally at start-up).</summary>
    void Load(SoundClip clip);

    /// <summary>Plays a clip once, over whatever else is playing.</summary>
    void Play(SoundClip clip, float volume, float pitch);

    /// <summary>Starts a clip playing round and round without a gap.</summary>
    void StartLoop(SoundClip clip, float volume, float pitch);

    /// <summary>Changes the volume and pitch of a playing loop.</summary>
    void SetLoop(SoundClip clip, float volume, float pitch);

    /// <summary>Stops a loop.</summary>
    void StopLoop(SoundClip clip);

    /// <summary>Silences everything (or lets it be heard again) without stopping anything.</summary>
    void SetMuted(bool muted);

    /// <summary>Once per frame: keeps streamed loops fed.</summary>
    void Update();
}
