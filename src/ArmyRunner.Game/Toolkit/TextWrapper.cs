using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>
/// The one text sink of the UI: setting <see cref="text"/> writes the same string to every plain
/// and rich-text label it holds (a rich-text label is a <see cref="Label"/> with
/// <see cref="Label.RichText"/> on). By default it collects, once at creation, the active labels
/// on its object and below; the labels themselves are owned by the scene.
/// </summary>
public sealed class TextWrapper : Component
{
    [Authored]
    internal bool autoFind;

    public Label[]? uiTexts;

    public Label[]? tmTexts;

    private bool autoFindDone;

    private string? textValue;

    public TextWrapper() => autoFind = true;

    /// <summary>The last string set (null until one is); the labels are not read back.</summary>
    public string? text
    {
        get => textValue;
        set
        {
            textValue = value;
            AutoFind();
            if (tmTexts is not null)
            {
                foreach (var label in tmTexts)
                {
                    if (label != null)
                    {
                        label.Text = value!;
                    }
                }
            }
            if (uiTexts is not null)
            {
                foreach (var label in uiTexts)
                {
                    if (label != null)
                    {
                        label.Text = value!;
                    }
                }
            }
        }
    }

    protected override void OnCreate()
    {
        AutoFind();
        // A text written while the object was still hidden reaches the labels found now.
        if (textValue is not null)
        {
            text = textValue;
        }
    }

    /// <summary>
    /// Collects the active labels on this object and its descendants, once. While the object is
    /// hidden nothing is collected yet (its labels are not active): the collection waits for the
    /// object to go live, so a text written to a hidden control still shows once it appears.
    /// </summary>
    public void AutoFind()
    {
        if (!autoFind || autoFindDone || SceneObject == null || !SceneObject.ActiveInHierarchy)
        {
            return;
        }
        var labels = SceneObject.GetComponentsInChildren<Label>();
        uiTexts = labels.Where(l => !l.RichText).ToArray();
        tmTexts = labels.Where(l => l.RichText).ToArray();
        autoFindDone = true;
    }
}
