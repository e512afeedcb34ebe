using ArmyRunner.Engine;

/// <summary>
/// The main menu's tutorial: soldiers appear one after another where a finger would drag, then
/// the row starts over. Each soldier's animator has the bool "IsVisible" and the trigger
/// "HardReset"; the tutorial's own animation calls <see cref="NextSoldier"/> and
/// <see cref="ResetSoldiers"/> through its events. Lives with the main menu.
/// </summary>
public sealed class UISoldiersTutoAnim : Component, IAnimationEventReceiver
{
    public const string VisibleParameter = "IsVisible";
    public const string HardResetTrigger = "HardReset";
    public const string NextSoldierEvent = "NextSoldier";
    public const string ResetSoldiersEvent = "ResetSoldiers";

    [Authored]
    internal List<Animator> soldiers = new();

    private int currentIndex;

    public int CurrentIndex => currentIndex;

    public IReadOnlyList<Animator> Soldiers => soldiers;

    protected override void OnStart() => HardReset();

    public void HardReset()
    {
        currentIndex = 0;
        for (int i = 0; i < soldiers.Count; i++)
        {
            soldiers[i].SetBool(VisibleParameter, false);
            soldiers[i].SetTrigger(HardResetTrigger);
        }
    }

    public void ResetSoldiers()
    {
        currentIndex = 0;
        for (int i = 0; i < soldiers.Count; i++)
        {
            soldiers[i].SetBool(VisibleParameter, false);
        }
    }

    public void NextSoldier()
    {
        if (soldiers.Count == 0)
        {
            return;
        }
        soldiers[currentIndex % soldiers.Count].SetBool(VisibleParameter, true);
        currentIndex++;
    }

    void IAnimationEventReceiver.OnAnimationEvent(string eventName)
    {
        if (string.Equals(eventName, NextSoldierEvent, StringComparison.Ordinal))
        {
            NextSoldier();
        }
        else if (string.Equals(eventName, ResetSoldiersEvent, StringComparison.Ordinal))
        {
            ResetSoldiers();
        }
    }
}
