namespace ZORV.KestroToolkit.Ads;

/// <summary>How an advertisement of the toolkit's own ads layer ended.</summary>
public enum AdResult
{
    Finished = 0,
    Skipped = 1,
    Failed = 2,
}
