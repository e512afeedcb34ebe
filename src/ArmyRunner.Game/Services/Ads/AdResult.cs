namespace ZORV.ZorvVantle.Ads;

/// <summary>How a shown advertisement ended.</summary>
public enum AdResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}
