namespace ZORV.KestroToolkit.Ads;

/// <summary>Receives the outcome of one show request of the toolkit's ads layer.</summary>
public delegate void AdCallback(AdResult result);
