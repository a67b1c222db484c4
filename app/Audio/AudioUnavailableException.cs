namespace Korvel.App.Audio;

/// <summary>The audio device cannot be opened; the game then runs without sound.</summary>
public sealed class AudioUnavailableException(string message) : Exception(message);
