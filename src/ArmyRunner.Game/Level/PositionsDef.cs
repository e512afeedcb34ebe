using System.Numerics;
using ArmyRunner.Engine;

/// <summary>
/// A placement pattern: where, in its own local frame, slot number i lies, and how many slots
/// there are (-1: unbounded, any index from 0 is valid).
/// </summary>
public abstract class PositionsDef : Component
{
    public abstract Vector3 GetLocalPositionIndex(int index);

    public abstract int GetMaxCount();
}
