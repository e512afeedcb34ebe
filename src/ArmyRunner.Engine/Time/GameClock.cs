namespace ArmyRunner.Engine;

/// <summary>The engine's clock for one frame: scaled game time, unscaled time, deltas and counts.</summary>
public sealed class GameClock
{
    /// <summary>Scaled seconds since start, as of the current frame.</summary>
    public float Time { get; internal set; }

    /// <summary>Real seconds since start, as of the current frame (time scale ignored).</summary>
    public float UnscaledTime { get; internal set; }

    /// <summary>Scaled seconds of this frame (the fixed step while physics steps run).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    public int FrameCount { get; internal set; }

    /// <summary>Seconds of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Largest frame delta taken; a longer frame (a stall) is clamped to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Largest number of physics steps run in one frame.</summary>
    public int MaxStepsPerFrame { get; set; } = 4;

    /// <summary>Scaled game time of the physics step being run.</summary>
    public float FixedTime { get; internal set; }

    /// <summary>True while physics-step callbacks run.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the host aims for (the window host honours it; -1 = no cap).</summary>
    public int TargetFrameRate { get; set; } = -1;
}
