using Korvel.Platform;

namespace Korvel;

/// <summary>Match step, level, screen size and the ad flags.</summary>
public sealed class GameStatusRecord
{
    public bool isShowAd = true;
    public bool isFirstAd = true;
    public int frame;
    public bool isTest;
    public int level = 1;
    public int maxLevel = 2;
    /// <summary>Screen size taken once, when the record is made (at the first use of the records, or at a reset).</summary>
    public int ww = Screen.Width;
    public int hh = Screen.Height;
    public float circleSize;
    public int step = MatchStep.Title;
    public int result;
    public bool isRestart;
}
