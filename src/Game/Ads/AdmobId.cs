/*
 * Holds one string per ad unit, all empty until something sets them. AdsSettings finds these
 * fields by reflection, taking each key under AndroidAdmob_ID in ads.json as an exact field name,
 * so spelling, letter case and the double underscores in the banner names are part of the file
 * format. Renaming a field, or turning it into a property, makes an ads.json that names it fail as
 * a whole, and none of its settings are applied.
 */
namespace OffroadStunts.Game.Ads;

/// <summary>The application identifier and one ad unit per format and price tier.</summary>
public sealed class AdmobId
{
    public string ADMOB_APP_ID = string.Empty;
    public string ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = string.Empty;
    public string ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = string.Empty;
    public string ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = string.Empty;
    public string ADMOB_VIDEO_AD_ID_HIGH_ECPM = string.Empty;
    public string ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = string.Empty;
    public string ADMOB_VIDEO_AD_ID_LOW_ECPM = string.Empty;
    public string ADMOB_BANNER_AD_ID_HIGH__ECPM = string.Empty;
    public string ADMOB_BANNER_AD_ID_MEDIUM__ECPM = string.Empty;
    public string ADMOB_BANNER_AD_ID_LOW__ECPM = string.Empty;
    public string ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = string.Empty;
    public string ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = string.Empty;
    public string ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = string.Empty;
    public string ADMOB_REWARDED_AD_ID_High_ECPM = string.Empty;
    public string ADMOB_REWARDED_AD_ID_Medium_ECPM = string.Empty;
    public string ADMOB_REWARDED_AD_ID_Low_ECPM = string.Empty;
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = string.Empty;
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = string.Empty;
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = string.Empty;
    public string ADMOB_APPOPEN_AD_ID_HIGH_ECPM = string.Empty;
    public string ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM = string.Empty;
    public string ADMOB_APPOPEN_AD_ID_LOW_ECPM = string.Empty;
}
