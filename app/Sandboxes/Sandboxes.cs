namespace Korvel.App;

/// <summary>
/// The one registry of the small scenes that --sandbox opens, each showing one feature alone: the renderer's (render,
/// crowd) and the characters' (every clip, the guard, a jab held part way, the hand IK, the hurt face, ragdolls).
/// </summary>
public static class Sandboxes
{
    private static readonly (string name, Action build)[] all =
    {
        ("render", HostSandbox.BuildRender),
        ("crowd", HostSandbox.BuildCrowd),
        ("clips", Sandbox.BuildClips),
        ("guard", () => Sandbox.BuildHeld("Guard", 0f, "The player's guard")),
        ("jab", () => Sandbox.BuildHeld("Jab", 0.4f * 80f / 60f, "A jab held at a push of 0.4 (frame 32)")),
        ("ik", Sandbox.BuildIK),
        ("face", Sandbox.BuildFace),
        ("ragdoll", Sandbox.BuildRagdoll),
    };

    /// <summary>The names --sandbox accepts, in the order --help lists them.</summary>
    public static readonly IReadOnlyList<string> Names = all.Select(s => s.name).ToArray();

    /// <summary>Starts the named sandbox as the running scene.</summary>
    public static void Build(string name)
    {
        foreach (var (n, build) in all)
        {
            if (n != name) continue;
            Korvel.Platform.World.NewEmptyScene("Sandbox:" + name);
            Korvel.Platform.World.BuildInto(build);
            return;
        }
        throw new ArgumentException($"No sandbox named '{name}'.");
    }
}
