using System.Numerics;

namespace Korvel.App;

/// <summary>One call of the finger's input as a replay keeps it: the button held or not, and the pointer in screen pixels.</summary>
public readonly record struct ReplayInput(bool Down, Vector2 Position);
