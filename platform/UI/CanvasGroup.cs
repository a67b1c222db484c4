namespace Korvel.Platform;

/// <summary>Fades a UI object and everything under it: what they draw is multiplied by <see cref="Alpha"/>.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>1 draws as it is, 0 draws nothing; nested groups multiply.</summary>
    public float Alpha = 1f;
}
