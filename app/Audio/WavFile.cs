namespace Korvel.App.Audio;

/// <summary>Writes mono samples as the bytes of a 16-bit PCM WAV file, the form the audio library streams from memory.</summary>
internal static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        int data = samples.Length * 2;
        var bytes = new byte[44 + data];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);            // PCM
        w.Write((short)1);            // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);      // bytes per second
        w.Write((short)2);            // bytes per frame
        w.Write((short)16);           // bits per sample
        w.Write("data"u8);
        w.Write(data);
        foreach (float s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return bytes;
    }
}
