/*
 * Assembles the developer panel as a tree of scene objects in code and wires it to the two
 * components that run it, UIDebugToggle and UIDebug. Build is the entry point: it creates an
 * inactive canvas, adds the corner buttons, the password prompt, the tools and the level list,
 * stores each piece in a field of those components, copies the settings over and only then
 * activates the canvas. ButtonAt, Element, Fill, Text and Place do the layout work for it. Nothing
 * built is kept in static state, so each call to Build yields a separate canvas and returns its
 * toggle.
 */
using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Localization;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the developer panel on its own canvas above the game UI: the toggle (top-left corner,
/// invisible while locked), the hold button (top-right corner, invisible), and the panel with its
/// version line, password prompt, tools (data reset, restart, quit, next level, hide or show the
/// game UI, the frame-rate display, languages) and the list of sections to play alone, a menu of
/// the panel's own menus controller that the back key closes.
/// </summary>
public static class DebugPanelBuilder
{
    public const int SortingOrder = 40;

    private static readonly Color Backdrop = new(0.04f, 0.05f, 0.09f, 0.96f);
    /// <summary>
    /// Fully opaque, unlike Backdrop, because the level list covers the same rectangle as the tool
    /// buttons.
    /// </summary>
    private static readonly Color ListBackdrop = new(0.05f, 0.06f, 0.10f, 1f);
    private static readonly Color ButtonColor = new(0.22f, 0.30f, 0.46f, 1f);
    private static readonly Color DangerColor = new(0.72f, 0.22f, 0.20f, 1f);
    private static readonly Color FieldColor = new(0.10f, 0.12f, 0.18f, 1f);
    private static readonly Color Muted = new(1f, 1f, 1f, 0.6f);

    /// <summary>
    /// Builds the panel under <paramref name="parent"/>. <paramref name="gameUi"/> is the game UI
    /// that "HIDE UI" fades out; <paramref name="localization"/> gives the language buttons;
    /// <paramref name="fps"/>, when given, is the frame-rate display that "FPS" shows and hides;
    /// <paramref name="settings"/> defaults to "debug.json" (and the password variable).
    /// </summary>
    public static UIDebugToggle Build(SceneObject parent, CanvasGroup? gameUi, LocalizationManager? localization, DebugPanelDef? settings = null, FpsCounter? fps = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        // Only a null argument leads to the file and the environment variable being read; settings
        // passed in are used as they are, without the variable's override.
        settings ??= DebugPanelSettings.Load();
        var root = new SceneObject("DebugCanvas");
        root.Transform.SetParent(parent.Transform, false);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        // Built inactive so that every reference is in place when the components go live.
        root.SetActive(false);
        var toggle = root.AddComponent<UIDebugToggle>();
        var debug = root.AddComponent<UIDebug>();
        // The panel's own menus (the level list): no default one, so all start hidden.
        root.AddComponent<UIMenusController>();

        // Anchors and pivot share the corner (0, 1), so a zero position puts the 64 by 64 square
        // flush with the top-left of the canvas. The hold button does the same at (1, 1).
        var toggleObj = Element(root, "DebugToggle", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(64f, 64f));
        Fill(toggleObj, new Color(0.1f, 0.1f, 0.1f, 0.55f), 10f);
        toggleObj.AddComponent<Button>();
        Text(toggleObj, "DBG", 18f, Color.White);
        toggle.debugToggle = toggleObj.AddComponent<CanvasGroup>();

        var holdObj = Element(root, "DebugHold", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(64f, 64f));
        Fill(holdObj, Color.Clear, 0f);
        holdObj.AddComponent<Button>();
        var hold = holdObj.AddComponent<UIHoldButton>();
        hold.holdDuration = settings.holdDuration;
        toggle.holdUnlockButton = hold;

        var open = Element(root, "DebugOpen", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(500f, 780f));
        Fill(open, Backdrop, 18f);
        Place(Text(open, "DEBUG", 34f, Color.White), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(0f, 48f));
        var infosLabel = Text(open, "", 16f, Muted);
        // The anchors span the panel's width and the size adds to that span: 500 - 24 leaves a
        // 476-wide line with 12 free on each side.
        Place(infosLabel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -62f), new Vector2(-24f, 28f));
        infosLabel.Alignment = TextAnchor.MiddleCenter;
        debug.infos = infosLabel.SceneObject.AddComponent<TextWrapper>();
        var close = ButtonAt(open, "Close", "CLOSE", new Vector2(0f, 20f), new Vector2(200f, 52f), ButtonColor, bottom: true);
        // Closing goes through the toggle instead of deactivating the panel here, so the component
        // that opens the panel also handles its closing.
        close.onClick.AddListener(() => toggle.SetEnabled(false));
        // This is the whole window, with the prompt and the tools inside it; lockedPanel below is
        // given the tools alone.
        toggle.nonLockedPanel = open;

        // The prompt and the tools both stretch over the full window, so they occupy the same area
        // and are laid out without regard to each other.
        var prompt = Element(open, "DebugPassword", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Place(Text(prompt, "Password", 24f, Color.White), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 120f), new Vector2(0f, 40f));
        var fieldObj = Element(prompt, "PasswordField", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(320f, 56f));
        Fill(fieldObj, FieldColor, 10f);
        fieldObj.AddComponent<Button>();
        var placeholder = Text(fieldObj, "tap to type", 22f, Muted);
        var typed = Text(fieldObj, "", 26f, Color.White);
        var field = fieldObj.AddComponent<InputField>();
        field.isPassword = true;
        field.textComponent = typed;
        field.placeholder = placeholder;
        toggle.passInput = field;
        toggle.passSumbitButton = ButtonAt(prompt, "Submit", "OK", new Vector2(0f, -16f), new Vector2(160f, 52f), ButtonColor, bottom: false);
        toggle.passwordPanel = prompt;

        var tools = Element(open, "DebugTools", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // An entry's index decides its place in the two-column grid below. Eight entries fill four
        // rows; a ninth would be centred at y = -34 and run into the "Language" caption, whose top
        // is at -40. The methods are bound to the debug component now but run on a click, so the
        // fields assigned further down are set by then.
        var actions = new DebugAction[]
        {
            new("ResetData", "RESET DATA", debug.ResetData, DangerColor),
            new("Restart", "RESTART", debug.RestartLevel, ButtonColor),
            new("Quit", "QUIT LEVEL", debug.QuitLevel, ButtonColor),
            new("NextLevel", "NEXT LEVEL", debug.LevelUp, ButtonColor),
            new("HideUI", "HIDE UI", () => debug.ToggleUI(false), ButtonColor),
            new("ShowUI", "SHOW UI", () => debug.ToggleUI(true), ButtonColor),
            new("Levels", "LEVELS", debug.OpenLevels, ButtonColor),
            new("Fps", "FPS", fps == null ? Nothing : fps.ToggleVisibility, ButtonColor),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var (name, caption, act, color) = actions[i];
            // Compares the delegate instance itself, so an entry is skipped only when it holds the
            // shared Nothing field; another empty lambda would still get a button.
            if (ReferenceEquals(act, Nothing))
            {
                continue;
            }
            // Even indexes go left and odd ones right, with a row every 66 units. Index 4 (HideUI)
            // gives x = -112 and y = 230 - 2 * 66 = 98. The index counts skipped entries too, so
            // leaving out one before the last would leave a hole in the grid.
            var position = new Vector2(i % 2 == 0 ? -112f : 112f, 230f - (i / 2 * 66f));
            ButtonAt(tools, name, caption, position, new Vector2(210f, 54f), color, bottom: false).onClick.AddListener(act);
        }
        AddLanguageButtons(tools, localization);
        toggle.lockedPanel = tools;

        var levels = Element(tools, "DebugLevels", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Fill(levels, ListBackdrop, 18f);
        Place(Text(levels, "LEVELS", 30f, Color.White), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -14f), new Vector2(0f, 44f));
        // The list is 500 - 32 = 468 wide, enough for two columns of 226 (452). It ends 670 below
        // the window's top, above the BACK button, which begins at 708.
        var list = Element(levels, "List", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(-32f, 600f));
        var grid = list.AddComponent<UIGridLayout>();
        grid.columns = 2;
        grid.cellSize = new Vector2(226f, 46f);
        var levelsMenu = levels.AddComponent<UIMenu>();
        levelsMenu.HideOnBack = true;
        ButtonAt(levels, "Back", "BACK", new Vector2(0f, 20f), new Vector2(200f, 52f), ButtonColor, bottom: true)
            .onClick.AddListener(levelsMenu.Hide);
        // Switched off by itself, since activating the root at the end would otherwise show the
        // list along with the rest.
        levels.SetActive(false);
        debug.searchResultList = list.Transform;
        debug.searchResultMenu = levelsMenu;
        debug.searchResultButtonPrefab = LevelButtonTemplate();

        toggle.password = settings.password;
        toggle.tryOpenTapCount = settings.tryOpenTapCount;
        toggle.maxTryOpenDt = settings.maxTryOpenDt;
        toggle.lockInEditor = settings.lockInEditor;
        debug.ui = gameUi;
        // Has to stay after the last assignment to toggle and debug: from here on their components
        // are live.
        root.SetActive(true);
        return toggle;
    }

    // Stands for a tool whose target is not in the scene: its button is left out.
    private static readonly Action Nothing = () => { };

    /// <summary>
    /// Adds a caption and one button per locale in a centred row. With no manager, no list or an
    /// empty list it adds nothing, not even the caption.
    /// </summary>
    private static void AddLanguageButtons(SceneObject parent, LocalizationManager? localization)
    {
        var locales = localization == null || localization.localesList is null ? null : localization.localesList.locales;
        if (locales is null || locales.Count == 0)
        {
            return;
        }
        Place(Text(parent, "Language", 20f, Muted), new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -40f), new Vector2(0f, 30f));
        // The row never exceeds 440 units: up to four locales get 100 each, while eight get 55.
        // The start is the centre of the first button, so three locales land at -100, 0 and 100,
        // and eight run from -192.5 to 192.5. Each button is 8 narrower than its slot, which makes
        // the gap.
        float width = Math.Min(100f, 440f / locales.Count);
        float start = -(locales.Count - 1) * width * 0.5f;
        for (int i = 0; i < locales.Count; i++)
        {
            var locale = locales[i];
            var button = ButtonAt(parent, "Lang" + locale.languageCode, locale.languageCode, new Vector2(start + (i * width), -100f), new Vector2(width - 8f, 50f), ButtonColor, bottom: false);
            // Declared inside the loop so that each listener captures its own language. The
            // null-forgiving call holds because a non-null locale list can only have come from a
            // non-null manager.
            var language = locale.language;
            button.onClick.AddListener(() => localization!.SetLanguage(language));
        }
    }

    private static SceneObject LevelButtonTemplate()
    {
        // Not in the scene: a template that the level list copies.
        var template = new SceneObject("LevelButton");
        var rt = template.AddComponent<RectTransform>();
        // Same size as the grid's cellSize in Build; change the two together.
        rt.SizeDelta = new Vector2(226f, 46f);
        Fill(template, ButtonColor, 10f);
        template.AddComponent<Button>();
        var caption = Text(template, "", 18f, Color.White);
        caption.RichText = true;
        return template;
    }

    /// <summary>
    /// The flag picks what the position is measured from. When true, y is the distance from the
    /// parent's bottom edge to the button's bottom edge (CLOSE at 20 floats just above it); when
    /// false, it runs from centre to centre (OK at -16 sits slightly below the middle). The caller
    /// attaches the click listener to the returned button.
    /// </summary>
    private static Button ButtonAt(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, Color color, bool bottom)
    {
        var anchor = bottom ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f);
        var obj = Element(parent, name, anchor, anchor, bottom ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 0.5f), position, size);
        Fill(obj, color, 12f);
        var button = obj.AddComponent<Button>();
        Text(obj, caption, 20f, Color.White);
        return button;
    }

    /// <summary>
    /// With equal anchors the size is the element's own size; with anchors apart it is added to the
    /// span between them, so Vector2.Zero on full-stretch anchors fills the parent exactly.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    private static void Fill(SceneObject obj, Color color, float radius)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
    }

    /// <summary>A centred label filling its parent.</summary>
    private static Label Text(SceneObject parent, string text, float size, Color color)
    {
        var obj = UiKit.Stretch(parent, "Label");
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.5f);
        return label;
    }

    /// <summary>
    /// Moves a label made by Text, which starts out stretched over its parent and so already has
    /// the RectTransform this relies on. The pivot is fixed at the top centre, so y marks the
    /// label's upper edge: the "Language" caption at -40 with height 30 ends at -70, just above the
    /// language buttons, which begin at -75.
    /// </summary>
    private static void Place(Label label, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rt = label.SceneObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    // A class rather than a tuple: a tuple holding a colour is framework code compiled at start-up.
    private sealed record DebugAction(string Name, string Caption, Action Act, Color Color);
}
