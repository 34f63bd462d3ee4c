using OffroadStunts.Platform.Scenes;
using PlatformLog = OffroadStunts.Platform.Logging.Log;

namespace OffroadStunts.Game.Ads;

/// <summary>Writes the ad manager's reported steps to the log as event names. Nothing is sent anywhere else.</summary>
public sealed class AdmobGA_Helper : Behaviour
{
    private const string OfflineMarker = "\u0001offline";
    private const string OfflineLine = "ZR >> Admob_iad_ShowCall_Offline";

    /// <summary>Event name per value 0 to 205; null writes nothing.</summary>
    private static readonly string?[] Names =
    [
        "Admob_Initializing", // 0 Initializing
        "Admob_Initialized", // 1 Initialized
        "Admob_iAd_Request_H_Ecpm", // 2 LoadInterstitialHighAd
        "Admob_iAd_Request_M_Ecpm", // 3 LoadInterstitialMediumAd
        "Admob_iAd_Request_L_Ecpm", // 4 LoadInterstitialLowAd
        "Admob_vAd_Request_H_Ecpm", // 5 LoadVideoAd_High_ECPM
        "Admob_vAd_Request_M_Ecpm", // 6 LoadVideoAd_Medium_ECPM
        "Admob_vAd_Request_L_Ecpm", // 7 LoadVideoAd_Low_ECPM
        "Admob_rAd_Request_H_Ecpm", // 8 LoadRewardedAd_H_Ecpm
        "Admob_rAd_Request_M_Ecpm", // 9 LoadRewardedAd_M_Ecpm
        "Admob_rAd_Request_L_Ecpm", // 10 LoadRewardedAd_L_Ecpm
        null, // 11 LoadRewardedInterstitialAd_H_ECPM
        null, // 12 LoadRewardedInterstitialAd_M_ECPM
        null, // 13 LoadRewardedInterstitialAd_L_ECPM
        null, // 14 LoadAppOpenHighAd
        null, // 15 LoadAppOpenMediumAd
        null, // 16 LoadAppOpenLowAd
        "Admob_iAd_Loaded_H_Ecpm", // 17 InterstitialAdLoadedHigh
        "Admob_iAd_Loaded_M_Ecpm", // 18 InterstitialAdLoadedMedium
        "Admob_iAd_Loaded_L_Ecpm", // 19 InterstitialAdLoadedLow
        "Admob_vAd_Loaded_H_ECPM", // 20 VideoAdLoaded_H_ECPM
        "Admob_vAd_Loaded_M_ECPM", // 21 VideoAdLoaded_M_ECPM
        "Admob_vAd_Loaded_L_ECPM", // 22 VideoAdLoaded_L_ECPM
        "Admob_rAd_Loaded_H_Ecpm", // 23 RewardedAdLoaded_H_Ecpm
        null, // 24 RewardedAdLoaded_M_Ecpm
        null, // 25 RewardedAdLoaded_L_Ecpm
        null, // 26 RewardedInterstitialLoaded_H_Ecpm
        null, // 27 RewardedInterstitialLoaded_M_Ecpm
        null, // 28 RewardedInterstitialLoaded_L_Ecpm
        null, // 29 AppOpenAdLoadedHigh
        null, // 30 AppOpenAdLoadedMedium
        null, // 31 AppOpenAdLoadedLow
        "Admob_iAd_ShowCall_H_Ecpm", // 32 ShowInterstitialAdHigh
        "Admob_iAd_ShowCall_M_Ecpm", // 33 ShowInterstitialAdMedium
        "Admob_iAd_ShowCall_L_Ecpm", // 34 ShowInterstitialAdLow
        "Admob_vAd_ShowCall_H_Ecpm", // 35 ShowVideoAd_H_ECPM
        "Admob_vAd_ShowCall_M_Ecpm", // 36 ShowVideoAd_M_ECPM
        "Admob_vAd_ShowCall_L_Ecpm", // 37 ShowVideoAd_L_ECPM
        "Admob_rAd_ShowCall_H_Ecpm", // 38 ShowRewardedAd_H_Ecpm
        "Admob_rAd_ShowCall_M_Ecpm", // 39 ShowRewardedAd_M_Ecpm
        "Admob_rAd_ShowCall_L_Ecpm", // 40 ShowRewardedAd_L_Ecpm
        null, // 41 ShowRewardedInterstitialAd_H_ECPM
        null, // 42 ShowRewardedInterstitialAd_M_ECPM
        null, // 43 ShowRewardedInterstitialAd_L_ECPM
        null, // 44 ShowAppOpenAdHigh
        null, // 45 ShowAppOpenAdMedium
        null, // 46 ShowAppOpenAdLow
        "Admob_iAd_WillDisplay_H_Ecpm", // 47 InterstitialAdWillDisplayHigh
        "Admob_iAd_WillDisplay_M_Ecpm", // 48 InterstitialAdWillDisplayMedium
        "Admob_iAd_WillDisplay_L_Ecpm", // 49 InterstitialAdWillDisplayLow
        "Admob_vAd_WillDisplay_H_Ecpm", // 50 VideoAdWillDisplay_H_ECPM
        "Admob_vAd_WillDisplay_M_Ecpm", // 51 VideoAdWillDisplay_M_ECPM
        "Admob_vAd_WillDisplay_L_Ecpm", // 52 VideoAdWillDisplay_L_ECPM
        "Admob_rAd_WillDisplay_H_Ecpm", // 53 RewardedAdWillDisplay_H_Ecpm
        "Admob_rAd_WillDisplay_M_Ecpm", // 54 RewardedAdWillDisplay_M_Ecpm
        "Admob_rAd_WillDisplay_L_Ecpm", // 55 RewardedAdWillDisplay_L_Ecpm
        null, // 56 RewardedInterstitialAdWillDisplay_H_ECPM
        null, // 57 RewardedInterstitialAdWillDisplay_M_ECPM
        null, // 58 RewardedInterstitialAdWillDisplay_L_ECPM
        null, // 59 AppOpenAdWillDisplayHigh
        null, // 60 AppOpenAdWillDisplayMedium
        null, // 61 AppOpenAdWillDisplayLow
        "Admob_iAd_Displayed_H_Ecpm", // 62 InterstitialAdDisplayedHigh
        "Admob_iAd_Displayed_M_Ecpm", // 63 InterstitialAdDisplayedMedium
        "Admob_iAd_Displayed_L_Ecpm", // 64 InterstitialAdDisplayedLow
        "Admob_vAd_Displayed_H_Ecpm", // 65 VideoAdDisplayed_H_ECPM
        "Admob_vAd_Displayed_M_Ecpm", // 66 VideoAdDisplayed_M_ECPM
        "Admob_vAd_Displayed_L_Ecpm", // 67 VideoAdDisplayed_L_ECPM
        "Admob_rAd_Displayed_H_Ecpm", // 68 RewardedAdDisplayed_H_Ecpm
        "Admob_rAd_Displayed_M_Ecpm", // 69 RewardedAdDisplayed_M_Ecpm
        "Admob_rAd_Displayed_L_Ecpm", // 70 RewardedAdDisplayed_L_Ecpm
        null, // 71 RewardedInterstitialAdDisplayed_H_ECPM
        null, // 72 RewardedInterstitialAdDisplayed_M_ECPM
        null, // 73 RewardedInterstitialAdDisplayed_L_ECPM
        null, // 74 AppOpenAdDisplayedHigh
        null, // 75 AppOpenAdDisplayedMedium
        null, // 76 AppOpenAdDisplayedLow
        "Admob_iAd_NoInventory_H_Ecpm", // 77 InterstitialAdNoInventoryHigh
        "Admob_iAd_NoInventory_M_Ecpm", // 78 InterstitialAdNoInventoryMedium
        "Admob_iAd_NoInventory_L_Ecpm", // 79 InterstitialAdNoInventorylow
        "Admob_vAd_NoInventory_H_Ecpm", // 80 VideoAdNoInventory_H_ECPM
        "Admob_vAd_NoInventory_M_Ecpm", // 81 VideoAdNoInventory_M_ECPM
        "Admob_vAd_NoInventory_L_Ecpm", // 82 VideoAdNoInventory_L_ECPM
        "Admob_rAd_NoInventory_H_Ecpm", // 83 RewardedAdNoInventory_H_ECPM
        "Admob_rAd_NoInventory_M_Ecpm", // 84 RewardedAdNoInventory_M_ECPM
        "Admob_rAd_NoInventory_L_Ecpm", // 85 RewardedAdNoInventory_L_ECPM
        null, // 86 RewardedInterstitialNoInventory_H_ECPM
        null, // 87 RewardedInterstitialNoInventory_M_ECPM
        null, // 88 RewardedInterstitialNoInventory_L_ECPM
        null, // 89 AppOpenAdNoInventoryHigh
        null, // 90 AppOpenAdNoInventoryMedium
        null, // 91 AppOpenAdNoInventorylow
        "Admob_rAd_Started_H_Ecpm", // 92 RewardedAdStarted_H_ECPM
        "Admob_rAd_Started_M_Ecpm", // 93 RewardedAdStarted_M_ECPM
        "Admob_rAd_Started_L_Ecpm", // 94 RewardedAdStarted_L_ECPM
        "Admob_rAd_Reward_H_Ecpm", // 95 RewardedAdReward_H_ECPM
        "Admob_rAd_Reward_M_Ecpm", // 96 RewardedAdReward_M_ECPM
        null, // 97 RewardedAdReward_L_ECPM
        null, // 98 RewardedInterstitialAdReward_H_ECPM
        null, // 99 RewardedInterstitialAdReward_M_ECPM
        null, // 100 RewardedInterstitialAdReward_L_ECPM
        "Admob_iAd_Clicked", // 101 InterstitialAdClicked
        "Admob_vAd_Clicked", // 102 VideoAdClicked
        "Admob_rAd_Clicked", // 103 RewardedAdClicked
        null, // 104 RewardedInterstitialClicked_H_ECPM
        null, // 105 RewardedInterstitialClicked_M_ECPM
        null, // 106 RewardedInterstitialClicked_L_ECPM
        null, // 107 AppOpenAdClicked_H_ECPM
        null, // 108 AppOpenAdClicked_M_ECPM
        null, // 109 AppOpenAdClicked_L_ECPM
        "Admob_iAd_Closed_H_Ecpm", // 110 InterstitialAdClosed_High_ECPM
        "Admob_iAd_Closed_M_Ecpm", // 111 InterstitialAdClosed_Medium_ECPM
        "Admob_iAd_Closed_L_Ecpm", // 112 InterstitialAdClosed_Low_ECPM
        "Admob_vAd_Closed_H_Ecpm", // 113 VideoAdClosed_High_ECPM
        "Admob_vAd_Closed_M_Ecpm", // 114 VideoAdClosed_Medium_ECPM
        "Admob_vAd_Closed_L_Ecpm", // 115 VideoAdClosed_Low_ECPM
        "Admob_rAd_Closed_H_Ecpm", // 116 RewardedAdClosed_H_ECPM
        "Admob_rAd_Closed_M_Ecpm", // 117 RewardedAdClosed_M_ECPM
        "Admob_rAd_Closed_L_Ecpm", // 118 RewardedAdClosed_L_ECPM
        null, // 119 RewardedInterstitialAdClosed_H_ECPM
        null, // 120 RewardedInterstitialAdClosed_M_ECPM
        null, // 121 RewardedInterstitialAdClosed_L_ECPM
        null, // 122 AppOpenAdClosed_High_ECPM
        null, // 123 AppOpenAdClosed_Medium_ECPM
        null, // 124 AppOpenAdClosed_Low_ECPM
        "Admob_Adapters_Initialized", // 125 AdaptersInitialized
        "Admob_Adapters_NotInitialized", // 126 AdaptersNotInitialized
        "Admob_rAd_RewardFailedToShow", // 127 RewardedAdFailedToShow
        "Admob_SB_Request_H_Ecpm", // 128 LoadSmallBanner_H_Ecpm
        "Admob_SB_Request_M_Ecpm", // 129 LoadSmallBanner_M_Ecpm
        "Admob_SB_Request_L_Ecpm", // 130 LoadSmallBanner_L_Ecpm
        "Admob_AB_Request_H_Ecpm", // 131 LoadSmallAdaptiveBanner_H_Ecpm
        "Admob_AB_Request_M_Ecpm", // 132 LoadSmallAdaptiveBanner_M_Ecpm
        "Admob_AB_Request_L_Ecpm", // 133 LoadSmallAdaptiveBanner_L_Ecpm
        "Admob_SMB_Request_H_Ecpm", // 134 LoadSmallSmartBanner_H_Ecpm
        "Admob_SMB_Request_M_Ecpm", // 135 LoadSmallSmartBanner_M_Ecpm
        "Admob_SMB_Request_L_Ecpm", // 136 LoadSmallSmartBanner_L_Ecpm
        "Admob_MB_Request_H_Ecpm", // 137 LoadMediumBanner_H_Ecpm
        "Admob_MB_Request_M_Ecpm", // 138 LoadMediumBanner_M_Ecpm
        "Admob_MB_Request_L_Ecpm", // 139 LoadMediumBanner_L_Ecpm
        "Admob_SB_ShowCall_H_Ecpm", // 140 ShowSmallBanner_H_Ecpm
        "Admob_SB_ShowCall_M_Ecpm", // 141 ShowSmallBanner_M_Ecpm
        "Admob_SB_ShowCall_L_Ecpm", // 142 ShowSmallBanner_L_Ecpm
        "Admob_AB_ShowCall_H_Ecpm", // 143 ShowSmallAdaptiveBanner_H_Ecpm
        "Admob_AB_ShowCall_M_Ecpm", // 144 ShowSmallAdaptiveBanner_M_Ecpm
        "Admob_AB_ShowCall_L_Ecpm", // 145 ShowSmallAdaptiveBanner_L_Ecpm
        "Admob_SMB_ShowCall_H_Ecpm", // 146 ShowSmallSmartBanner_H_Ecpm
        "Admob_SMB_ShowCall_M_Ecpm", // 147 ShowSmallSmartBanner_M_Ecpm
        "Admob_SMB_ShowCall_L_Ecpm", // 148 ShowSmallSmartBanner_L_Ecpm
        "Admob_MB_ShowCall_H_Ecpm", // 149 ShowMediumBanner_H_Ecpm
        "Admob_MB_ShowCall_M_Ecpm", // 150 ShowMediumBanner_M_Ecpm
        "Admob_MB_ShowCall_L_Ecpm", // 151 ShowMediumBanner_L_Ecpm
        "Admob_SB_Loaded_H_Ecpm", // 152 SmallBannerLoaded_H_Ecpm
        "Admob_SB_Loaded_M_Ecpm", // 153 SmallBannerLoaded_M_Ecpm
        "Admob_SB_Loaded_L_Ecpm", // 154 SmallBannerLoaded_L_Ecpm
        "Admob_AB_Loaded_H_Ecpm", // 155 SmallAdaptiveBannerLoaded_H_Ecpm
        "Admob_AB_Loaded_M_Ecpm", // 156 SmallAdaptiveBannerLoaded_M_Ecpm
        "Admob_AB_Loaded_L_Ecpm", // 157 SmallAdaptiveBannerLoaded_L_Ecpm
        "Admob_SMB_Loaded_H_Ecpm", // 158 SmallSmartBannerLoaded_H_Ecpm
        "Admob_SMB_Loaded_M_Ecpm", // 159 SmallSmartBannerLoaded_M_Ecpm
        "Admob_SMB_Loaded_L_Ecpm", // 160 SmallSmartBannerLoaded_L_Ecpm
        "Admob_MB_Loaded_H_Ecpm", // 161 MediumBannerLoaded_H_Ecpm
        "Admob_MB_Loaded_M_Ecpm", // 162 MediumBannerLoaded_M_Ecpm
        "Admob_MB_Loaded_L_Ecpm", // 163 MediumBannerLoaded_L_Ecpm
        "Admob_SB_NoInventory_H_Ecpm", // 164 SmallBannerNoInventory_H_Ecpm
        "Admob_SB_NoInventory_M_Ecpm", // 165 SmallBannerNoInventory_M_Ecpm
        "Admob_SB_NoInventory_L_Ecpm", // 166 SmallBannerNoInventory_L_Ecpm
        "Admob_AB_NoInventory_H_Ecpm", // 167 SmallAdaptiveBannerNoInventory_H_Ecpm
        "Admob_AB_NoInventory_M_Ecpm", // 168 SmallAdaptiveBannerNoInventory_M_Ecpm
        "Admob_AB_NoInventory_L_Ecpm", // 169 SmallAdaptiveBannerNoInventory_L_Ecpm
        "Admob_SMB_NoInventory_H_Ecpm", // 170 SmallSmartBannerNoInventory_H_Ecpm
        "Admob_SMB_NoInventory_M_Ecpm", // 171 SmallSmartBannerNoInventory_M_Ecpm
        "Admob_SMB_NoInventory_L_Ecpm", // 172 SmallSmartBannerNoInventory_L_Ecpm
        "Admob_MB_NoInventory_H_Ecpm", // 173 MediumBannerNoInventory_H_Ecpm
        "Admob_MB_NoInventory_M_Ecpm", // 174 MediumBannerNoInventory_M_Ecpm
        "Admob_MB_NoInventory_L_Ecpm", // 175 MediumBannerNoInventory_L_Ecpm
        "Admob_SB_Displayed_H_Ecpm", // 176 SmallBannerDisplayed_H_Ecpm
        "Admob_SB_Displayed_M_Ecpm", // 177 SmallBannerDisplayed_M_Ecpm
        "Admob_SB_Displayed_L_Ecpm", // 178 SmallBannerDisplayed_L_Ecpm
        "Admob_AB_Displayed_H_Ecpm", // 179 SmallAdaptiveBannerDisplayed_H_Ecpm
        "Admob_AB_Displayed_M_Ecpm", // 180 SmallAdaptiveBannerDisplayed_M_Ecpm
        "Admob_AB_Displayed_L_Ecpm", // 181 SmallAdaptiveBannerDisplayed_L_Ecpm
        "Admob_SMB_Displayed_H_Ecpm", // 182 SmallSmartBannerDisplayed_H_Ecpm
        "Admob_SMB_Displayed_M_Ecpm", // 183 SmallSmartBannerDisplayed_M_Ecpm
        "Admob_SMB_Displayed_L_Ecpm", // 184 SmallSmartBannerDisplayed_L_Ecpm
        "Admob_MB_Displayed_H_Ecpm", // 185 MediumBannerDisplayed_H_Ecpm
        "Admob_MB_Displayed_M_Ecpm", // 186 MediumBannerDisplayed_M_Ecpm
        "Admob_MB_Displayed_L_Ecpm", // 187 MediumBannerDisplayed_L_Ecpm
        null, // 188 SmallBannerClicked
        null, // 189 SmallAdaptiveBannerClicked
        null, // 190 SmallSmartBannerClicked
        null, // 191 MediumBannerClicked
        null, // 192 SmallBannerClosed_H_Ecpm
        null, // 193 SmallBannerClosed_M_Ecpm
        null, // 194 SmallBannerClosed_L_Ecpm
        null, // 195 SmallAdaptiveBannerClosed_H_Ecpm
        null, // 196 SmallAdaptiveBannerClosed_M_Ecpm
        null, // 197 SmallAdaptiveBannerClosed_L_Ecpm
        null, // 198 SmallSmartBannerClosed_H_Ecpm
        null, // 199 SmallSmartBannerClosed_M_Ecpm
        null, // 200 SmallSmartBannerClosed_L_Ecpm
        null, // 201 MediumBannerClosed_H_Ecpm
        null, // 202 MediumBannerClosed_M_Ecpm
        null, // 203 MediumBannerClosed_L_Ecpm
        null, // 204 SmallBannerOflline
        OfflineMarker, // 205 InterstialOffline
    ];

    /// <summary>Writes the value's event name; values without one, or outside the table, write nothing.</summary>
    public static void GA_Log(AdmobGAEvents log)
    {
        int index = (int)log;
        string? name = index >= 0 && index < Names.Length ? Names[index] : null;
        if (name is null)
        {
            return;
        }
        LogGAEvent(ReferenceEquals(name, OfflineMarker) ? OfflineLine : name);
    }

    /// <summary>Writes the text unchanged as one log line.</summary>
    public static void LogGAEvent(string log) => PlatformLog.Info(log);
}
