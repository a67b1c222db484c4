namespace Korvel;

/// <summary>The level-1 boxer: guards 10 %, idles 5 %, throws rights 45 % and lefts 40 % of its decisions; never side-steps.</summary>
public class Enemy1 : BoxerOpponent
{
    // The side-step bands lie beyond the draw of 0 to 99, so they are never chosen.
    private static readonly int[] thresholds = { 10, 15, 60, 101, 150 };

    protected override int[] Thresholds => thresholds;

    protected override bool SideSteps => false;
}
