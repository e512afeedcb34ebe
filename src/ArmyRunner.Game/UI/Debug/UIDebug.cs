using ArmyRunner.Engine;
using ZORV.KestroToolkit;

/// <summary>
/// The developer panel's actions: the version line (the built-in "Version" record), resetting the saved data, restarting,
/// quitting or skipping the level, hiding the game UI, and a list of every section of the level
/// library, each playing that section alone at the next warm-up. Its buttons are bound by the
/// panel's builder. Lives with the panel for the run.
/// </summary>
public sealed class UIDebug : Component
{
    public const string DefaultLevelsEntry = "DEFAULT LEVELS";

    [Authored]
    internal TextWrapper? infos;

    [Authored]
    internal CanvasGroup? ui;

    private AppController? app;

    [Authored]
    internal Transform? searchResultList;

    /// <summary>The menu holding the level list; shown by <see cref="OpenLevels"/>.</summary>
    [Authored]
    internal UIMenu? searchResultMenu;

    [Authored]
    internal SceneObject? searchResultButtonPrefab;

    internal AppController? App => app;

    protected override void OnCreate() => app = Runtime.Scene.FindObjectOfType<AppController>();

    protected override void OnStart() => UpdateInfo();

    /// <summary>Writes "Version : " and the full build version into the version line.</summary>
    public void UpdateInfo()
    {
        if (infos != null)
        {
            infos.text = "Version : " + FullDebugVersion();
        }
    }

    public void ResetData()
    {
        if (app != null)
        {
            app.ResetData();
        }
    }

    public void RestartLevel()
    {
        if (app != null)
        {
            app.Restart();
        }
    }

    public void QuitLevel()
    {
        if (app != null)
        {
            app.Quit();
        }
    }

    public void LevelUp()
    {
        if (app != null)
        {
            app.DebugNextLevel();
        }
    }

    /// <summary>Shows (true) or hides the game UI; hidden, it still takes touches.</summary>
    public void ToggleUI(bool value)
    {
        if (ui != null)
        {
            ui.Alpha = value ? 1f : 0f;
        }
    }

    /// <summary>Lists "DEFAULT LEVELS" and every section of the library, and shows the list.</summary>
    public void OpenLevels()
    {
        ClearSearchResult();
        if (searchResultMenu != null)
        {
            searchResultMenu.Show();
        }
        AddSearchResult(PlayDefaultLevels, DefaultLevelsEntry);
        var core = app == null ? null : app.coreGame;
        var def = core == null ? null : core.CoreDef;
        if (def is null)
        {
            Log.Warning("UIDebug has no level library to list", this);
            return;
        }
        foreach (var section in def.sections)
        {
            if (section == null)
            {
                continue;
            }
            var chosen = section;
            AddSearchResult(() => PlaySection(chosen), chosen.SceneObject.Name);
        }
    }

    /// <summary>Destroys every entry of the level list.</summary>
    public void ClearSearchResult()
    {
        if (searchResultList == null)
        {
            return;
        }
        var children = searchResultList.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Runtime.Destroy(children[i].SceneObject);
        }
    }

    /// <summary>Adds one button to the level list that runs <paramref name="action"/> when tapped.</summary>
    public void AddSearchResult(Action action, string name)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (searchResultButtonPrefab == null || searchResultList == null)
        {
            Log.Error("UIDebug has no level button template or list to put it in", this);
            return;
        }
        var entry = Runtime.Instantiate(searchResultButtonPrefab, searchResultList);
        var button = entry.GetComponent<Button>();
        if (button != null)
        {
            button.onClick.AddListener(action);
        }
        foreach (var label in entry.GetComponentsInChildren<Label>(includeInactive: true))
        {
            if (label.RichText)
            {
                label.Text = name;
                break;
            }
        }
    }

    private void PlayDefaultLevels()
    {
        if (app == null || app.coreGame == null)
        {
            return;
        }
        app.coreGame.debugForcedLevel = null;
        app.Quit();
    }

    private void PlaySection(Section section)
    {
        if (app == null || app.coreGame == null)
        {
            return;
        }
        app.coreGame.debugForcedLevel = new List<Section> { section };
        app.Quit();
    }

    private static string FullDebugVersion() => VersionUtils.GetVersionData().GetFullDebugVersion();
}
