using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Vibration;

/// <summary>
/// Bridge to the iOS haptic feedback engine. Where the platform registers no feedback engine
/// (every build but iOS) each call does nothing and the support query answers false.
/// </summary>
public sealed class IosTapticManager : Component
{
    public enum NotificationFeedback
    {
        Success = 0,
        Warning = 1,
        Error = 2,
    }

    public enum ImpactFeedback
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    public static void Notification(NotificationFeedback feedback) => _kestroTapticNotification((int)feedback);

    public static void Impact(ImpactFeedback feedback) => _kestroTapticImpact((int)feedback);

    public static void Selection() => _kestroTapticSelection();

    public static bool IsSupport() => _kestroTapticIsSupport();

    private static ITapticFeedback? Plugin => EngineRuntime.CurrentOrNull?.GetSingleton<ITapticFeedback>();

    private static void _kestroTapticNotification(int type) => Plugin?.Notification(type);

    private static void _kestroTapticImpact(int style) => Plugin?.Impact(style);

    private static void _kestroTapticSelection() => Plugin?.Selection();

    private static bool _kestroTapticIsSupport() => Plugin?.IsSupported ?? false;
}
