/*
 * Checks that a batch started with --jobs prints the same as its runs started singly. Run calls
 * the program in this process and captures both outputs; the test joins the single runs' texts in
 * seed order and compares them with the batch's, which ends with one extra line of totals.
 */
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
