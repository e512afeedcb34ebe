namespace ZORV.ZorvVantle.Ads;

/// <summary>The advertising service's settings for one platform: the app's id and the placements.</summary>
[Serializable]
public sealed class ZorvVantlePlatformConf
{
    public string rewardedPlacementId = "rewardedVideo";
    public string simplePlacementId = "video";
    public string bannerPlacementId = "banner";

    /// <summary>The app's id with the advertising service; empty switches advertising off.</summary>
    public string gameId = "";
}
