using System.Numerics;

namespace ArmyRunner.Engine;

/// <summary>One finger for one frame; positions are pixels from the bottom-left corner of the screen.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
