using Korvel.Platform;

namespace Korvel.Tests;

/// <summary>
/// A test that touches the engine before it starts a run takes an instance of its own first: the engine refuses to make
/// one up where none is in use.
/// </summary>
internal static class TestEngine
{
    /// <summary>Puts a fresh engine instance in use for this test, unless it already has one.</summary>
    public static void Own()
    {
        if (!EngineInstance.Any) EngineInstance.Use(new EngineInstance());
    }

    /// <summary>The log sink of this test's engine (made as <see cref="Own"/> makes it), to be put back at the end.</summary>
    public static Action<string> OwnLogSink()
    {
        Own();
        return Log.Sink;
    }
}
