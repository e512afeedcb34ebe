namespace ArmyRunner.Engine;

/// <summary>
/// The immediate-mode debug GUI a window host offers developer tools: calls made while the host
/// draws its overlay lay widgets out in order. Absent headless.
/// </summary>
public interface IDebugGui
{
    /// <summary>Starts a row of widgets in the named style ("Box": a framed row).</summary>
    void BeginHorizontal(string style);

    void EndHorizontal();

    void Label(string text);

    /// <summary>A push button; true in the frame it was pressed.</summary>
    bool Button(string caption);
}
