using System.Text;
using Korvel.App.Window;
using Korvel.Platform;

namespace Korvel.App;

/// <summary>The program: reads the command line, then runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Options o;
        try { o = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine("korvel: " + e.Message);
            return 2;
        }
        if (o.Help)
        {
            Console.Out.Write(CommandLine.HelpText());
            return 0;
        }

        // Standard output carries only trace and stats lines; it is buffered and flushed at exit.
        var stdout = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false), 1 << 16) { AutoFlush = false };
        Console.SetOut(stdout);
        Log.Sink = line => Console.Error.WriteLine(line);
        if (o.Trace) Trace.SetSink(stdout.WriteLine);
        var stats = o.Stats ? new FrameStats() : null;
        try
        {
            int status = o.Headless ? HeadlessHost.Run(o, stats) : WindowHost.Run(o, stats);
            if (stats != null && status == 0) stdout.WriteLine(stats.ToJson());
            return status;
        }
        finally
        {
            Trace.SetSink(null);
            stdout.Flush();
        }
    }
}
