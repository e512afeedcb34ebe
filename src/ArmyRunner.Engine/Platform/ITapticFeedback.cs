namespace ArmyRunner.Engine;

/// <summary>
/// The haptic feedback engine of iOS devices (notification, impact and selection feedback).
/// A host registers one with <c>runtime.SetSingleton&lt;ITapticFeedback&gt;(...)</c>; without one
/// the calls do nothing.
/// </summary>
public interface ITapticFeedback
{
    bool IsSupported { get; }

    /// <summary>0 success, 1 warning, 2 error.</summary>
    void Notification(int type);

    /// <summary>0 light, 1 medium, 2 heavy.</summary>
    void Impact(int style);

    void Selection();
}
