namespace ZORV.ZorvVantle.Ads;

/// <summary>Receives the outcome of one show request; every request gets exactly one call.</summary>
public delegate void AdCallback(AdResult result);
