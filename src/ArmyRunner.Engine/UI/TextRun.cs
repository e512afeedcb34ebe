namespace ArmyRunner.Engine;

/// <summary>
/// A stretch of a rich-text label's visible text drawn one way: its characters in the plain
/// text, bold or not, its colour (null: the label's) and its size as a factor of the label's.
/// </summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, Color? Color, float SizeScale);
