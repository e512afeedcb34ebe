namespace ArmyRunner.Engine;

/// <summary>How an <see cref="Animator"/> spends its work on what the main camera shows.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Every frame, wherever it is.</summary>
    AlwaysAnimate,

    /// <summary>
    /// Every frame near the main camera; every 2nd or 4th frame further away and every 8th out
    /// of view, each time by the whole time gone by, so motions keep their pace.
    /// </summary>
    ThinWhenFarOrUnseen,
}
