namespace ArmyRunner.Engine;

/// <summary>What a routine yields to say when it wants to resume. Yielding null resumes next frame.</summary>
public abstract class Wait
{
    /// <summary>Resume after the frame has been drawn, in the same frame.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    private sealed class EndOfFrameWait : Wait { }

    private sealed class NextFrameWait : Wait { }
}

/// <summary>Resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume on the first frame at which the condition holds (tested each frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
