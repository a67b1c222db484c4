using Korvel.Platform;

namespace Korvel;

public partial class GameControl
{
    /// <summary>Acts on a waiting ad event at the head of the frame.</summary>
    private void PopupBlock() { }
    private void InitializeRewardedAds() { }
    private void LoadRewardedAd() { }
    private void ShowRewardedAd() { }
    public void OnClickPlay() { }
    public void OnClickNoThanks() { }
    public void OnClickGainOK() { }
    public void OnClickCommonOK() { }
}
