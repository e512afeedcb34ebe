/*
 * Lays out labels and buttons in rows: ImGui stacks items vertically, so NextItem calls SameLine
 * before each row item except the first. Two flags hold the row state, so rows do not nest: ending
 * an inner row also ends the outer one.
 */
using ImGuiNET;

namespace ArmyRunner.Engine.Desktop;

/// <summary>The engine's immediate-mode debug GUI on ImGui, used inside the debug overlay's window while it draws.</summary>
internal sealed class ImGuiDebugGui : IDebugGui
{
    private bool rowStarted;
    private bool inRow;

    public void BeginHorizontal(string style)
    {
        if (style == "Box")
        {
            ImGui.Separator();
        }
        inRow = true;
        rowStarted = false;
    }

    public void EndHorizontal()
    {
        inRow = false;
        rowStarted = false;
    }

    public void Label(string text)
    {
        NextItem();
        ImGui.TextUnformatted(text);
    }

    public bool Button(string caption)
    {
        NextItem();
        return ImGui.Button(caption);
    }

    private void NextItem()
    {
        if (inRow && rowStarted)
        {
            ImGui.SameLine();
        }
        rowStarted = true;
    }
}
