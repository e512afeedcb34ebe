using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.Localization;

/// <summary>
/// Keeps the label of its object in step with the current locale: the text of <see cref="key"/>
/// goes to the <see cref="TextWrapper"/> on the same object on the first frame and after each
/// language change. Lives with its label; stops listening when destroyed.
/// </summary>
public sealed class LocalizedText : Component
{
    public string? key;

    public TextWrapper? text;

    private LocalizationManager? subscribedTo;
    private Action? apply;

    protected override void OnCreate() => text = GetComponent<TextWrapper>();

    protected override void OnStart()
    {
        ApplyLocalization();
        var manager = LocalizationManager.Instance;
        if (manager != null && subscribedTo == null)
        {
            apply ??= ApplyLocalization;
            manager.OnLangChanged.AddListener(apply);
            subscribedTo = manager;
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed label must not stay among the manager's listeners (debug lists are rebuilt often).
        if (subscribedTo != null && apply is not null)
        {
            subscribedTo.OnLangChanged.RemoveListener(apply);
        }
        subscribedTo = null;
    }

    /// <summary>Writes the current text of <see cref="key"/> (empty for no key).</summary>
    public void ApplyLocalization()
    {
        if (string.IsNullOrEmpty(key))
        {
            SetText(LocalizationUtils.empty);
            return;
        }
        var manager = LocalizationManager.Instance;
        SetText(LocalizationUtils.Localize(manager != null ? manager.CurrentLocale : null, key));
    }

    /// <summary>Shows the text of another key at once.</summary>
    public void ChangeKey(string? newKey)
    {
        key = newKey;
        ApplyLocalization();
    }

    public void SetText(string content)
    {
        if (text != null)
        {
            text.text = content;
        }
    }
}
