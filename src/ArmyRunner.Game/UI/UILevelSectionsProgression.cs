using ArmyRunner.Engine;

/// <summary>
/// The strip of section markers along the HUD's top: the level's number, one marker per section
/// (done, current, ahead) and the next level's number, refreshed by the section events the match
/// raises. Rebuilt at each show of the HUD. Lives with the HUD.
/// </summary>
public sealed class UILevelSectionsProgression : Component
{
    [Authored]
    internal UISection? startSection;

    [Authored]
    internal UISection? sectionPrefab;

    [Authored]
    internal Transform? sectionsCont;

    private readonly List<UISection> sections = new();
    private AppController? appController;
    private readonly Action onCompleted;
    private readonly Action onChanged;

    public UILevelSectionsProgression()
    {
        onCompleted = () => RefreshSections(true);
        onChanged = () => RefreshSections(false);
    }

    public IReadOnlyList<UISection> Sections => sections;

    public UISection? StartSection => startSection;

    public void Setup(AppController app)
    {
        appController = app;
        var match = app.coreGame;
        if (match != null)
        {
            match.onSectionCompleted.AddListener(onCompleted);
            match.onSectionChanged.AddListener(onChanged);
        }
    }

    protected override void OnDestroy()
    {
        var match = appController != null ? appController.coreGame : null;
        if (match != null)
        {
            match.onSectionCompleted.RemoveListener(onCompleted);
            match.onSectionChanged.RemoveListener(onChanged);
        }
    }

    public void InitSections()
    {
        if (appController == null)
        {
            return;
        }
        long level = appController.GetPlayerLevel();
        if (startSection != null)
        {
            startSection.SetLevel(level + 1);
            startSection.Refresh(current: false, complete: true);
        }
        if (sectionsCont != null)
        {
            var children = sectionsCont.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                // Out of sight at once: the destruction itself lands at the end of the frame.
                children[i].SceneObject.SetActive(false);
                Runtime.Destroy(children[i].SceneObject);
            }
        }
        sections.Clear();
        var match = appController.coreGame;
        int count = match != null ? match.CurrentLevelPrefabs.Count : 0;
        if (sectionPrefab != null)
        {
            for (int i = 0; i < count; i++)
            {
                var marker = Runtime.Instantiate(sectionPrefab, sectionsCont);
                // Spread evenly along the strip.
                var rect = marker.GetComponent<RectTransform>();
                if (rect != null)
                {
                    rect.SetAnchor(new System.Numerics.Vector2((i + 0.5f) / count, 0.5f));
                    rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                }
                if (i == count - 1)
                {
                    marker.SetLevel(level + 2);
                }
                sections.Add(marker);
            }
        }
        RefreshSections(false);
    }

    public void RefreshSections(bool currentComplete)
    {
        var match = appController != null ? appController.coreGame : null;
        int s = match != null ? match.CurrentSectionIndex : 0;
        for (int i = 0; i < sections.Count; i++)
        {
            sections[i].Refresh(current: i == s, complete: i < s || (i == s && currentComplete));
        }
    }
}
