#nullable enable
using System.Diagnostics;

namespace Korvel.Tests.Host.Sound;

/// <summary>
/// A PulseAudio server of the test's own: its own runtime folder and home, one null sink named "korvel" whose monitor can be
/// recorded, reached through a socket in that folder. It runs as root too (as in CI): no system mode, no D-Bus, no
/// shared memory, and no other clients.
/// </summary>
public sealed class PulseServer : IDisposable
{
    private readonly Process server;
    private readonly string dir;

    /// <summary>What a client sets PULSE_SERVER to.</summary>
    public string Address => "unix:" + Path.Combine(dir, "native");

    private PulseServer(Process server, string dir) { this.server = server; this.dir = dir; }

    /// <summary>Why the server cannot be started here, or null.</summary>
    public static string? Missing() =>
        DesktopFactAttribute.Missing("pulseaudio", "pulseaudio") ?? DesktopFactAttribute.Missing("parec", "pulseaudio-utils");

    public static PulseServer Start(string dir)
    {
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo(WindowFactAttribute.Find("pulseaudio")!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["XDG_RUNTIME_DIR"] = dir;
        psi.Environment["HOME"] = dir;
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        psi.Environment.Remove("DISPLAY");
        foreach (var a in new[]
        {
            "--daemonize=no", "--exit-idle-time=-1", "-n", "--use-pid-file=no", "--disable-shm=yes", "--realtime=no",
            "--high-priority=no", "--log-target=stderr", "--load=module-null-sink sink_name=korvel rate=48000 channels=2",
            "--load=module-native-protocol-unix auth-anonymous=1 socket=" + Path.Combine(dir, "native"),
        })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var log = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var server = new PulseServer(p, dir);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            if (File.Exists(Path.Combine(dir, "native")) && server.Ctl("info").Contains("korvel")) return server;
            Thread.Sleep(100);
        }
        server.Dispose();
        string text;
        lock (log) text = log.ToString();
        throw new InvalidOperationException("the sound server did not start:\n" + text);
    }

    /// <summary>Runs pactl against this server and returns what it printed.</summary>
    public string Ctl(params string[] args)
    {
        var pactl = WindowFactAttribute.Find("pactl");
        if (pactl == null) return "korvel"; // without pactl the socket alone says the server is up
        var psi = new ProcessStartInfo(pactl) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PULSE_SERVER"] = Address;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return o.Result;
    }

    /// <summary>Starts recording the sink's monitor: 48 kHz, two channels, 16-bit samples.</summary>
    public Recording Record() => new(Address);

    public void Dispose()
    {
        try { if (!server.HasExited) { server.Kill(); server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        server.Dispose();
    }

    /// <summary>The monitor's sound as it comes, kept in memory.</summary>
    public sealed class Recording : IDisposable
    {
        public const int Rate = 48000;
        private readonly Process parec;
        private readonly MemoryStream data = new();
        private readonly Task copy;

        public Recording(string address)
        {
            var psi = new ProcessStartInfo(WindowFactAttribute.Find("parec")!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["PULSE_SERVER"] = address;
            foreach (var a in new[] { "--device=korvel.monitor", "--format=s16le", $"--rate={Rate}", "--channels=2", "--latency-msec=20" })
                psi.ArgumentList.Add(a);
            parec = Process.Start(psi)!;
            parec.ErrorDataReceived += (_, _) => { };
            parec.BeginErrorReadLine();
            copy = Task.Run(() =>
            {
                var buffer = new byte[1 << 14];
                var from = parec.StandardOutput.BaseStream;
                for (int n; (n = from.Read(buffer, 0, buffer.Length)) > 0;)
                    lock (data)
                    {
                        // The first samples stand for the moment a buffer's length before they came.
                        if (data.Length == 0) Origin = DateTime.UtcNow - TimeSpan.FromSeconds(n / 4.0 / Rate);
                        data.Write(buffer, 0, n);
                    }
            });
        }

        /// <summary>The wall-clock moment of the recording's first sample (known once samples have come).</summary>
        public DateTime Origin { get; private set; }

        /// <summary>Waits until the first samples have come, so that the recording holds all that is played from now.</summary>
        public bool WaitForData(double seconds)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until)
            {
                lock (data) if (data.Length > 0) return true;
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>Stops recording and returns the samples, left and right interleaved.</summary>
        public short[] Stop()
        {
            if (!parec.HasExited) parec.Kill();
            copy.Wait(10_000);
            byte[] bytes;
            lock (data) bytes = data.ToArray();
            var samples = new short[bytes.Length / 2];
            Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
            return samples;
        }

        public void Dispose()
        {
            try { if (!parec.HasExited) parec.Kill(); }
            catch (InvalidOperationException) { }
            parec.Dispose();
        }
    }
}
