using Korvel.Platform;

namespace Korvel.App;

/// <summary>
/// --jobs: a batch of headless bot runs played at once across the cores, one per seed, each on an engine instance of its
/// own. Each run prints what a process of its own with that seed would (its log lines on standard error, its summary line
/// on standard output), in seed order once all are done, and a total line follows. A signal ends the batch in order: the
/// runs under way stop at the end of their frame, no new one starts, and every run that had started prints its line of the
/// bouts it finished (one cut short says so on standard error), so that the lines add up to the total.
/// </summary>
public static class Jobs
{
    // A bout's frame runs deep call chains (animation, physics, the bot's eyes); the main thread's stack size is the safe choice.
    private const int StackBytes = 8 << 20;

    /// <summary>Called with a run's seed as it ends, on the thread that played it (tests stop a batch part-way with it).</summary>
    internal static Action<int>? RunEnded;

    private sealed record Result(int Status, string Output, string Errors, BoutTally? Tally);

    /// <summary>Plays the batch; the status is the worst of the runs' (0 when every run finished its bouts).</summary>
    public static int Run(Options o, TextWriter stdout, TextWriter stderr)
    {
        int first = o.Seed ?? 1;
        var results = new Result[o.Jobs];
        int next = 0;
        var gate = new object();
        // Taken under a lock with the signal, so that the runs that start are always the first ones in seed order.
        int Take()
        {
            lock (gate) return RunStop.Signal == 0 && next < results.Length ? next++ : -1;
        }
        void Work()
        {
            for (int i = Take(); i >= 0; i = Take())
            {
                results[i] = RunOne(o.ForSeed(first + i));
                RunEnded?.Invoke(first + i);
            }
        }
        var threads = new Thread[Math.Min(o.Jobs, Environment.ProcessorCount)];
        // The workers start with nothing of this thread's flow: no engine, no session, no output to watch.
        using (ExecutionContext.SuppressFlow())
        {
            for (int t = 0; t < threads.Length; t++)
            {
                threads[t] = new Thread(Work, StackBytes) { Name = "korvel job " + t, IsBackground = true };
                threads[t].Start();
            }
        }
        foreach (var t in threads) t.Join();

        // The runs are taken in seed order, so those that started (all of them, unless a signal came) are the first ones.
        var played = results.TakeWhile(r => r != null).ToList();
        int status = 0;
        foreach (var r in played)
        {
            stderr.Write(r.Errors);
            stdout.Write(r.Output);
            status = Math.Max(status, r.Status);
        }
        var tallies = played.Where(r => r.Tally != null).Select(r => r.Tally!).ToList();
        string runs = played.Count == results.Length ? $"{played.Count} runs" : $"{played.Count} of {results.Length} runs";
        string seeds = played.Count == 0 ? "no seeds" : $"seeds {first} to {first + played.Count - 1}";
        stdout.WriteLine($"total of {runs}, {seeds}: {BoutTally.Sum(tallies).ToText()}");
        return status;
    }

    // One run, as Program runs it alone, with its lines kept for their turn.
    private static Result RunOne(Options o)
    {
        EngineInstance.Use(new EngineInstance());
        var output = new StringWriter();
        var errors = new StringWriter();
        Log.Sink = errors.WriteLine;
        int seed = o.Seed!.Value;
        try
        {
            using var bot = BotRun.Create(o)!;
            int status = HeadlessHost.Run(o, null, bot);
            // A run the signal cut short still tells the bouts it finished; the batch's total counts them too.
            bot.Report(false, output, errors);
            if (bot.GaveUp) status = 1;
            int finished = bot.Tally?.Bouts ?? 0;
            if (RunStop.Signal != 0 && finished < o.Bouts)
                errors.WriteLine($"korvel: the run on seed {seed} was cut short by the signal after {finished} of {o.Bouts} bouts");
            Session.End();
            return new Result(status, output.ToString(), errors.ToString(), bot.Tally);
        }
        catch (Exception e)
        {
            // One broken run is told and counted; the others carry on.
            errors.WriteLine($"korvel: the run on seed {seed} failed: {e.GetType().Name}: {e.Message}");
            return new Result(1, output.ToString(), errors.ToString(), null);
        }
    }
}
