using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>The one text sink of the UI: setting <see cref="text"/> writes the string to every label it holds (collected once on its object and below).</summary>
public sealed class TextWrapper : Component
{
    [Authored]
    internal bool autoFind = true;

    public Label[]? uiTexts;

    private bool autoFindDone;
    private string? value;

    public string? text
    {
        get => value;
        set
        {
            this.value = value;
            AutoFind();
            if (uiTexts is null)
            {
                return;
            }
            for (int i = 0; i < uiTexts.Length; i++)
            {
                uiTexts[i].Text = value ?? "";
            }
        }
    }

    protected override void OnCreate() => AutoFind();

    public void AutoFind()
    {
        if (!autoFind || autoFindDone)
        {
            return;
        }
        uiTexts = SceneObject.GetComponentsInChildren<Label>(false).ToArray();
        autoFindDone = true;
    }
}
