namespace Korvel;

/// <summary>The level-3 boxer: guards 8 %, idles 2 %, throws rights and lefts 30 % each and side-steps either way 15 % each.</summary>
public class Enemy3 : BoxerOpponent
{
    private static readonly int[] thresholds = { 8, 10, 40, 70, 85 };

    protected override int[] Thresholds => thresholds;

    protected override bool SideSteps => true;
}
