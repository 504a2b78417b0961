/*
 * Pulls each tunable value from the remote configuration in one pass and hands it to the matching
 * setter in GameMaster. Most lines pass the current value as the fallback, so a key without a
 * value writes back what is already there, and the setter still decides whether a number is
 * acceptable. The ad pacing starts after that pass.
 */
using Corvane.GameFramework;

// Copying the remote configuration into the settings at start-up, in the start-up's order: each
// key with the value in force as its fallback, through its bounded setter where it has one.
public partial class GameMaster
{
    public void ReadRemoteSettings(FirebaseManager remote)
    {
        var review = InAppReview.Instance;
        if (review != null) review.SetReviewLevel(remote.GetIntValueRemoteConfig("ReviewLevel", review.ReviewLevel));
        SetCheatPass(remote.GetStringValueRemoteConfig("CheatPass", ""));
        // Replace drops each "v" and Trim the surrounding white space, so "v1.2.3" with a line
        // break is compared as "1.2.3". ReadVersion fills Version asynchronously, so it must have
        // finished before this call.
        NewVersionChecker.Instance?.CheckNewVersion(Version.Replace("v", "").Trim());
        SetABGroup(remote.GetStringValueRemoteConfig("ABGroup", ""));
        SetSpecialOfferLevel(remote.GetIntValueRemoteConfig("SpecialOfferLevel", SpecialOfferLevel));
        // The key name differs from the setting's; a value below 5 is dropped by the setter.
        SetDailyRewardLevel(remote.GetIntValueRemoteConfig("DailyGiftLevel", DailyRewardLevel));
        SetAutoHintMaxLevel(remote.GetIntValueRemoteConfig("AutoHintMaxLevel", AutoHintMaxLevel));
        SetEventByWeek(remote.GetStringValueRemoteConfig("EventByWeek", EventByWeek));
        SetReviveRatio(remote.GetFloatValueRemoteConfig("ReviveRatio", ReviveRatio));
        SetEnableFSReward(remote.GetBoolValueRemoteConfig("EnableFSRewarded", IsFSReward));
        SetCloseOfferDelay(remote.GetIntValueRemoteConfig("CloseSOfferDelay", CloseSOfferDelay));
        SetEnableEventOffer(remote.GetBoolValueRemoteConfig("EnableEventOffer", EnableEventOffer));
        SetFreeCoin6hTimer(remote.GetIntValueRemoteConfig("FreeCoinTimer", FreeCoin6hTimer));
        SetWinstreakLevel(remote.GetIntValueRemoteConfig("WinstreakLevel", WinstreakLevel));
        SetNotifLevel(remote.GetIntValueRemoteConfig("NotificationLevel", NotificationLevel));
        SetMaxThunderRevive(remote.GetIntValueRemoteConfig("MaxThunderRevive", MaxThunderRevive));
        SetMaxdecreaseTypes(remote.GetIntValueRemoteConfig("MaxDecreaseTypes", MaxdecreaseTypes));
        // Reaches the audio-ad unit only through its delegate, so that must be hooked up before
        // this runs.
        SetAudioAdDelayTimer(remote.GetFloatValueRemoteConfig("AudioAdDelayTimer", AudioAdDelayTimer));
        SetEnableAudioAd(remote.GetBoolValueRemoteConfig("EnableAudioAd", EnableAudioAd));
        SetAOAShowDay(remote.GetIntValueRemoteConfig("AOADay", AOADay));
        SetAudioAdsShowDay(remote.GetIntValueRemoteConfig("AudioAdsDay", AudioAdDay));
        // The setter rounds down to a multiple of 3; a fallback of -1 passes through as -1, so no
        // cap stays no cap.
        SetMaxObjects(remote.GetIntValueRemoteConfig("MaxObjects", MaxObjects));
        SetAOADelayTimer(remote.GetIntValueRemoteConfig("AOADelayTimer", AOADelayTimer));
        // the revenue-driven ad pacing reads its own keys last
        GeneralGame.AdInteligentHelper.Instance.Init();
    }
}
