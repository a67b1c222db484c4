using Xunit;

namespace Korvel.Tests;

/// <summary>
/// The tests that cannot share the process or the machine with others, run one at a time after the parallel ones: those that
/// change what the whole process shares (the environment that in-process runs read their ad key from, the working directory), and those that start
/// X servers, sound servers and windows, whose frame pacing and sound timing go wrong when other tests load every core.
/// Every other test runs in parallel on an engine instance of its own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneAtATime
{
    public const string Name = "one at a time";
}
