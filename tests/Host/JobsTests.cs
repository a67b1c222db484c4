using Korvel.App;
using Xunit;

namespace Korvel.Tests.Host;

public class JobsTests
{
    private static (int status, string stdout, string stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status = Program.Run(args, stdout, stderr);
        return (status, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData(new[] { "--bot" }, 1)]
    [InlineData(new[] { "--bot", "--seed", "5" }, 5)]
    [InlineData(new[] { "--seed", "-2", "--bot", "human", "--level", "3" }, -2)]
    public void EachRunOfABatchPrintsWhatItsOwnRunPrints(string[] extra, int firstSeed)
    {
        const int jobs = 3;
        var batch = Run(new[] { "--headless", "--bouts", "2", "--jobs", jobs.ToString() }.Concat(extra).ToArray());
        Assert.Equal(0, batch.status);

        // The batch counts seeds up from the first, so a start of -2 means -2, -1 and 0. Any
        // --seed and its value are cut from the extra arguments, because each single run gets its
        // own.
        var alone = Enumerable.Range(firstSeed, jobs).Select(seed =>
        {
            var rest = extra.ToList();
            int at = rest.IndexOf("--seed");
            if (at >= 0) rest.RemoveRange(at, 2);
            return Run(new[] { "--headless", "--bouts", "2", "--seed", seed.ToString() }.Concat(rest).ToArray());
        }).ToList();
        Assert.All(alone, r => Assert.Equal(0, r.status));

        var lines = batch.stdout.TrimEnd('\n').Split('\n');
        Assert.Equal(jobs + 1, lines.Length);
        Assert.Equal(string.Concat(alone.Select(r => r.stdout)), string.Concat(lines.Take(jobs).Select(l => l + "\n")));
        Assert.Equal(string.Concat(alone.Select(r => r.stderr)), batch.stderr);
        // Three runs of two bouts make the 6 in the total.
        Assert.StartsWith($"total of {jobs} runs, seeds {firstSeed} to {firstSeed + jobs - 1}: 6 bouts:", lines[^1]);
    }
}

/// <summary>A batch ended by a signal. It stands in for the signal in-process, which would end every other run there too.</summary>
[Collection(OneAtATime.Name)]
public class JobsSignalTests
{
    // Four runs a core, the most there may be: when the first run ends, some are under way and many have not started.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void ASignalLeavesTheLineOfEveryRunThatStartedAndTheirTotal(int bouts)
    {
        int jobs = CommandLine.MostJobs;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int status;
        Jobs.RunEnded = seed => { if (seed == 1) RunStop.RaiseForTests(15); };
        try { status = Program.Run(new[] { "--headless", "--bot", "--bouts", bouts.ToString(), "--jobs", jobs.ToString() }, stdout, stderr); }
        finally
        {
            Jobs.RunEnded = null;
            RunStop.ResetForTests();
        }
        Assert.Equal(128 + 15, status);

        var lines = stdout.ToString().TrimEnd('\n').Split('\n');
        var total = lines[^1];
        var runs = lines[..^1];
        // The first run played all its bouts; the ones under way then printed those they had finished.
        Assert.InRange(runs.Length, 1, jobs - 1);
        Assert.StartsWith($"total of {runs.Length} of {jobs} runs, seeds 1 to {runs.Length}: ", total);
        int Bouts(string line) => int.Parse(line[..line.IndexOf(' ')]);
        Assert.Equal(bouts, Bouts(runs[0]));
        Assert.Equal(runs.Sum(Bouts), Bouts(total.Split(": ")[1]));

        // The first seed's line is the one its run alone prints, and each run cut short says so on standard error.
        var alone = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--headless", "--bot", "--bouts", bouts.ToString(), "--seed", "1" }, alone, new StringWriter()));
        Assert.Equal(alone.ToString().TrimEnd('\n'), runs[0]);
        var cut = stderr.ToString().Split('\n').Where(l => l.StartsWith("korvel:")).ToList();
        Assert.Equal(runs.Count(r => Bouts(r) < bouts), cut.Count);
        Assert.All(cut, l => Assert.Matches($"^korvel: the run on seed \\d+ was cut short by the signal after \\d of {bouts} bouts$", l));
    }
}
