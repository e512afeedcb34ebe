namespace ArmyRunner.Engine;

/// <summary>What a banner load reports back: exactly one of the two callbacks is called, later.</summary>
public sealed class BannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}
