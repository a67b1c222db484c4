using System.Text;
using Korvel.App.Window;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>The program: reads the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Standard output carries only trace and stats lines; they are buffered and written out whole frame by frame.
        var stdout = LineOutput.StandardOutput();
        Console.SetOut(stdout);
        // Everything that writes to standard error (the log, the graphics library's lines) goes through one writer that
        // never throws into the game.
        var stderr = ErrorOutput.StandardError();
        Console.SetError(stderr);
        RunStop.Install();
        return Run(args, stdout, stderr);
    }

    /// <summary>
    /// Runs with the given output streams; returns the exit status (0 done, 1 no window or standard output not writable,
    /// 2 bad command line or data, 128 plus the signal's number when a signal ended the run). A line for standard error
    /// that could not be written does not stop the run, but a run that would have ended with 0 then ends with 1.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var output = stdout as LineOutput ?? new LineOutput(stdout);
        var errors = stderr as ErrorOutput ?? new ErrorOutput(stderr);
        RunStop.Output = output;
        // The host's hookups (log and trace sinks, the sound output) live on an instance of their own until the run's engine
        // takes them over; a caller that already has one in use keeps it.
        if (!EngineInstance.Any) EngineInstance.Use(new EngineInstance());
        try
        {
            int status = RunWith(args, output, errors);
            output.Flush();
            if (output.Failure != null)
            {
                errors.WriteLine("korvel: cannot write to standard output: " + output.Failure);
                return 1;
            }
            if (RunStop.Signal != 0) return 128 + RunStop.Signal;
            return status == 0 && errors.Lost ? 1 : status;
        }
        finally { RunStop.Output = null; }
    }

    private static int RunWith(IReadOnlyList<string> args, LineOutput stdout, TextWriter stderr)
    {
        // A developer's switch, left out of the help: the desktop icons are made from the window's icon, in one place.
        if (args is ["--write-icons", var folder])
        {
            foreach (var path in IconFiles.Write(folder)) stdout.Write(path + "\n");
            return 0;
        }

        Options o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            stderr.WriteLine("korvel: " + e.Message);
            return 2;
        }
        if (o.Help)
        {
            stdout.Write(CommandLine.HelpText());
            return 0;
        }
        if (o.Version)
        {
            stdout.Write(BuildInfo.VersionLine + "\n");
            return 0;
        }

        // Broken data stops the run before a line of it is written.
        if (DataCheck.PoseData() is { } bad)
        {
            stderr.WriteLine("korvel: " + bad);
            return 2;
        }

        if (o.Jobs > 0) return Jobs.Run(o, stdout, stderr);

        ReplayRecorder? recorder = null;
        if (o.RecordPath != null)
        {
            try { recorder = ReplayRecorder.Create(o.RecordPath, o); }
            catch (ReplayException e)
            {
                stderr.WriteLine("korvel: " + e.Message);
                return 2;
            }
        }

        var oldLog = Log.Sink;
        Log.Sink = stderr.WriteLine;
        if (o.Replay?.CutShort is { } cut) Log.Warn(cut);
        if (o.Trace) Trace.SetSink(stdout.WriteLine);
        var stats = o.Stats ? new FrameStats() : null;
        var bot = BotRun.Create(o);
        Session.Recorder = recorder;
        try
        {
            int status = o.Headless ? HeadlessHost.Run(o, stats, bot) : WindowHost.Run(o, stats, stdout, stderr, bot);
            if (RunStop.Signal != 0 || stdout.Failure != null) return status;
            if (bot != null && status == 0)
            {
                bot.Report(o.Trace || o.Stats, stdout, stderr);
                if (bot.GaveUp) status = 1;
            }
            if (stats != null && status == 0) stdout.WriteLine(stats.ToJson());
            return status;
        }
        finally
        {
            Session.Recorder = null;
            recorder?.Dispose();
            bot?.Dispose();
            o.Replay?.Dispose();
            o.Script?.Dispose();
            Trace.SetSink(null);
            // After the closing lines, which read the run's clock.
            Session.End();
            Log.Sink = oldLog;
        }
    }
}
