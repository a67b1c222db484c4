using Korvel.Platform;
using Korvel.Platform.Ads;

namespace Korvel;

/// <summary>
/// The rewarded ad: setting the ad SDK up at every scene start, loading with a doubling retry delay, showing on request, and
/// the popups that offer and report the reward. The SDK's handlers only leave a popup code; <see cref="PopupBlock"/> acts on it
/// at the head of the next frame.
/// </summary>
public partial class GameControl
{
    private const string BuiltInAdSdkKey = "M1eWrP3uIZ35wyVpbDO0tdDFPu2OOjUz59_7TYG1TRtznn_2keSriyRPwHaEbUOo_l_Lr7GG4GWIm2sTVPHQ8e";
    private const string BuiltInRewardedAdUnitId = "6f223d39fcec5004";

    /// <summary>The longest wait between two loads after failures, as a power of two seconds.</summary>
    private const int MaxRetryExponent = 6;

    // One viewing grants one reward: the reward event and the closing after it both report code 5.
    private bool isRewardGranted;

    // No ad can come in this scene: the network will never initialise (off, a malformed key) or the unit is malformed.
    private bool isAdsOff;
    private int gainRight;
    private int gainLeft;

    /// <summary>The key given to the ad SDK: the host's for this run (see GameStart), or the built-in one. Never written out.</summary>
    private static string AdSdkKey => Setting(GameRun.Current.AdSdkKey, BuiltInAdSdkKey);

    /// <summary>The one rewarded ad unit that is loaded, tested and shown: the host's for this run, or the built-in one.</summary>
    public static string RewardedAdUnitId => Setting(GameRun.Current.AdUnitId, BuiltInRewardedAdUnitId);

    /// <summary>Takes the host's ad SDK key and rewarded unit for the run that starts (null or blank: the built-in ones).</summary>
    internal static void UseAdIds(string? sdkKey, string? unitId)
    {
        var run = GameRun.Current;
        run.AdSdkKey = sdkKey;
        run.AdUnitId = unitId;
        // A run's malformed unit is told once in that run, whatever an earlier run in the process was given.
        run.WarnedUnit = false;
    }

    private static string Setting(string? value, string builtIn) => string.IsNullOrWhiteSpace(value) ? builtIn : value.Trim();

    /// <summary>
    /// The ad SDK's set-up at the start of <see cref="Init"/>: the initialised handler, the key, then initialisation. A
    /// network that will never initialise, or a malformed ad unit, leaves ads off for the scene: no offer is made and the
    /// taps of the match are free, as after a failed load.
    /// </summary>
    internal void SetUpAdSdk()
    {
        // The handler belongs to this controller and ends with its scene; if the SDK is already up it is told at once.
        AdNetwork.OnSdkInitializedEvent.Add(this, OnAdSdkInitializedEvent);
        AdNetwork.SetSdkKey(AdSdkKey);
        var unit = RewardedAdUnitId;
        if (AdNetwork.IsValidAdUnitId(unit)) AdNetwork.InitializeSdk();
        else
        {
            // Loads of a malformed unit could only fail, for ever; warned once per run.
            var run = GameRun.Current;
            if (!run.WarnedUnit) Log.Warn($"ad network: the rewarded ad unit id {Printable.Cut(unit)} is not valid (16 lowercase hexadecimal digits expected); ads stay off");
            run.WarnedUnit = true;
            isAdsOff = true;
        }
        isAdsOff |= AdNetwork.InitializationRefused;
        if (isAdsOff)
        {
            Global.GameStatus.isFirstAd = false;
            Global.GameStatus.isShowAd = false;
        }
    }

    private void OnAdSdkInitializedEvent(SdkConfiguration configuration)
    {
        Log.Info("Ad SDK initialised");
        InitializeRewardedAds();
    }

    private void InitializeRewardedAds()
    {
        var events = AdNetwork.Rewarded;
        events.OnAdLoadedEvent.Add(this, OnRewardedAdLoadedEvent);
        events.OnAdLoadFailedEvent.Add(this, OnRewardedAdFailedEvent);
        events.OnAdDisplayFailedEvent.Add(this, OnRewardedAdFailedToDisplayEvent);
        events.OnAdDisplayedEvent.Add(this, OnRewardedAdDisplayedEvent);
        events.OnAdClickedEvent.Add(this, OnRewardedAdClickedEvent);
        events.OnAdHiddenEvent.Add(this, OnRewardedAdDismissedEvent);
        events.OnAdReceivedRewardEvent.Add(this, OnRewardedAdReceivedRewardEvent);
        SetPopup(PopupCode.AdsReady);
    }

    /// <summary>Also the target of the delayed retry, called by name.</summary>
    private void LoadRewardedAd() => AdNetwork.LoadRewardedAd(RewardedAdUnitId);

    private void ShowRewardedAd()
    {
        Global.GameStatus.isShowAd = true;
        var unit = RewardedAdUnitId;
        if (AdNetwork.IsRewardedAdReady(unit))
        {
            atkMsg.Content = "ATK Right : " + Global.Player.rightAP + " / Left : " + Global.Player.leftAP;
            statusMsg.Content = "Showing";
            isGetReward = false;
            isRewardGranted = false;
            AdNetwork.ShowRewardedAd(unit);
        }
        else
        {
            popupCommon.SetActive(true);
            commonMsg.Content = "Sorry, rewarded ad is not ready.";
            statusMsg.Content = "rewarded ad is not ready";
        }
    }

    private void SetPopup(int code)
    {
        popupType = code;
        isPopup = true;
        GameTrace.Popup(code);
    }

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        SetPopup(PopupCode.Loaded);
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo)
    {
        Log.Info("Rewarded ad failed to load with error code: " + errorInfo.Code);
        SetPopup(PopupCode.LoadFailed);
        rewardedRetryAttempt++;
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
    }

    /// <summary>Seconds before the next load after this many failures in a row: 2, 4, 8, 16, 32, then 64.</summary>
    internal static float RetryDelay(int failuresInARow) => MathF.Pow(2, Math.Min(MaxRetryExponent, failuresInARow));

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        SetPopup(PopupCode.DisplayFailed);
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => SetPopup(PopupCode.Displayed);

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        SetPopup(PopupCode.Clicked);
        statusMsg.Content = "Rewarded ad clicked";
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        SetPopup(isGetReward ? PopupCode.Rewarded : PopupCode.ClosedEarly);
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        isGetReward = true;
        SetPopup(PopupCode.Rewarded);
    }

    /// <summary>Acts on a waiting ad event at the head of the frame.</summary>
    internal void PopupBlock()
    {
        if (!isPopup) return;
        switch (popupType)
        {
            case PopupCode.AdsReady: OnAdsReady(); break;
            case PopupCode.Loaded: OnAdLoaded(); break;
            case PopupCode.LoadFailed: OnAdLoadFailed(); break;
            case PopupCode.DisplayFailed: OnAdDisplayFailed(); break;
            case PopupCode.ClosedEarly: OnAdClosedEarly(); break;
            case PopupCode.Rewarded: OnAdRewarded(); break;
            // Displayed and clicked wait for the next code.
        }
    }

    private void OnAdsReady()
    {
        popupPlay.SetActive(false);
        popupCommon.SetActive(false);
        rewardedRetryAttempt = 0;
        commonMsg.Content = "";
        atkMsg.Content = "";
        statusMsg.Content = "Loading...ATK R:" + Global.Player.rightAP + " / L:" + Global.Player.leftAP;
        LoadRewardedAd();
        isPopup = false;
    }

    private void OnAdLoaded()
    {
        statusMsg.Content = "Loaded.  ATK R:" + Global.Player.rightAP + " / L:" + Global.Player.leftAP;
        if (Global.GameStatus.isFirstAd)
        {
            // The opening offer, once per process.
            Global.GameStatus.isFirstAd = false;
            Global.GameStatus.isShowAd = true;
            popupPlay.SetActive(true);
        }
        isPopup = false;
    }

    private void OnAdLoadFailed()
    {
        // The code stays set: until the retry's result replaces it, this repeats every frame and keeps every popup down.
        DropAdFlow("Load failed", "Ad video Load failed.");
    }

    private void OnAdDisplayFailed()
    {
        DropAdFlow("Display failed.", "Ad video Display failed.");
        isPopup = false;
    }

    /// <summary>A failed load or display closes both popups and frees the taps, so the game stays playable without ads.</summary>
    private void DropAdFlow(string status, string popupText)
    {
        statusMsg.Content = status;
        Global.GameStatus.isFirstAd = false;
        Global.GameStatus.isShowAd = false;
        popupPlay.SetActive(false);
        popupCommon.SetActive(false);
        // Written into the result popup that was just hidden, so it is never seen.
        commonMsg.Content = popupText;
    }

    private void OnAdClosedEarly()
    {
        popupCommon.SetActive(true);
        Global.GameStatus.isFirstAd = false;
        Global.GameStatus.isShowAd = false;
        popupPlay.SetActive(false);
        if (!isGetReward)
        {
            statusMsg.Content = "Rewarded ad dismissed";
            commonMsg.Content = "Rewarded ad dismissed.";
        }
        isPopup = false;
    }

    private void OnAdRewarded()
    {
        if (!isRewardGranted)
        {
            // Right first, then left, from the shared generator.
            gainRight = Rand.Range(1, 5);
            gainLeft = Rand.Range(1, 4);
            Global.Player.rightAP += gainRight;
            Global.Player.leftAP += gainLeft;
            isRewardGranted = true;
            GameTrace.Reward(Global.Player.rightAP, Global.Player.leftAP, gainRight, gainLeft);
        }
        // The closing after the reward reports the same result again.
        popupCommon.SetActive(true);
        commonMsg.Content = "Rewarded ad received reward.\nATK R:" + Global.Player.rightAP + "(+" + gainRight + ") / ATK L:"
            + Global.Player.leftAP + "(+" + gainLeft + ")";
        statusMsg.Content = "Received reward // ATK R:" + Global.Player.rightAP + " / L:" + Global.Player.leftAP;
        isPopup = false;
    }

    /// <summary>The offer's play button: the video, or the result popup when no ad is ready.</summary>
    public void OnClickPlay()
    {
        popupPlay.SetActive(false);
        ShowRewardedAd();
    }

    /// <summary>The offer's no-thanks button: closes the offer and frees the taps of the match.</summary>
    public void OnClickNoThanks()
    {
        Global.GameStatus.isShowAd = false;
        popupPlay.SetActive(false);
        if (Global.GameStatus.isFirstAd)
        {
            StartFromTitle();
            Global.GameStatus.isFirstAd = false;
        }
    }

    /// <summary>Closes both popups and frees the taps of the match.</summary>
    public void OnClickGainOK()
    {
        Global.GameStatus.isFirstAd = false;
        Global.GameStatus.isShowAd = false;
        popupPlay.SetActive(false);
        popupCommon.SetActive(false);
    }

    /// <summary>The result popup's OK button.</summary>
    public void OnClickCommonOK()
    {
        popupCommon.SetActive(false);
        Global.GameStatus.isShowAd = false;
        if (Global.GameStatus.isFirstAd) StartFromTitle();
        Global.GameStatus.isFirstAd = false;
    }

    /// <summary>A popup button starts the bout only from the title; over a bout or its end screen it starts nothing.</summary>
    private void StartFromTitle()
    {
        if (Global.GameStatus.step == MatchStep.Title) uic.OnClickStart();
    }
}
