using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>The store page that rates the app on one platform.</summary>
[Serializable]
public sealed class RatingPlatformConf
{
    public RuntimePlatform platform;
    public string ratingUrl = "";
}
