using System.Globalization;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// One marker of the section progress strip: its animator's bools "Current" and "Complete" give
/// its look; the first and last markers carry a level number. Lives with the strip until it is
/// rebuilt.
/// </summary>
public sealed class UISection : Component
{
    public const string CurrentParameter = "Current";
    public const string CompleteParameter = "Complete";

    [Authored]
    internal Animator? anim;

    [Authored]
    internal TextWrapper? levelTxt;

    [Authored]
    internal SceneObject? levelCont;

    public bool IsCurrent { get; private set; }

    public bool IsComplete { get; private set; }

    public void Setup()
    {
    }

    public void SetLevel(long level)
    {
        if (levelCont != null)
        {
            levelCont.SetActive(true);
        }
        if (levelTxt != null)
        {
            levelTxt.text = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Refresh(bool current, bool complete)
    {
        IsCurrent = current;
        IsComplete = complete;
        if (anim != null)
        {
            anim.SetBool(CurrentParameter, current);
            anim.SetBool(CompleteParameter, complete);
        }
    }
}
