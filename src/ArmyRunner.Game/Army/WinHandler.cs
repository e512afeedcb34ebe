using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Vibration;

/// <summary>
/// On the leader: when it touches a <see cref="WinZone"/>, the zone reacts (every touch) and the
/// goal and the win are reported once, with a small and then a big vibration and the win effect.
/// </summary>
public sealed class WinHandler : CoreBehaviour
{
    /// <summary>Effect played at the leader, as its child, on the win; may be empty.</summary>
    public FX? winFx;

    public SceneEvent onReachEnd = new();
    public SceneEvent onWin = new();

    public bool Won { get; private set; }

    /// <summary>The zone reached, or null.</summary>
    public WinZone? WinZone { get; private set; }

    public void CheckEnd(SceneObject other)
    {
        var zone = other != null ? other.GetComponentInParent<WinZone>() : null;
        if (zone == null)
        {
            return;
        }
        zone.OnReach();
        DidReachEnd(zone);
    }

    public void DidReachEnd(WinZone winZone)
    {
        if (!Enabled || WinZone != null)
        {
            return;
        }
        WinZone = winZone;
        onReachEnd.Invoke();
        VibrationManager.Vibrate(VibrationManager.VibrationType.SMALL);
        DidWin();
    }

    public void DidWin()
    {
        if (Won)
        {
            return;
        }
        Won = true;
        onWin.Invoke();
        FX.TryPlayInstance(winFx, SceneObject, null);
        VibrationManager.Vibrate(VibrationManager.VibrationType.BIG);
    }

    protected override void OnTriggerContact(SceneObject other) => CheckEnd(other);

    protected override void OnCollisionContact(SceneObject other) => CheckEnd(other);
}
