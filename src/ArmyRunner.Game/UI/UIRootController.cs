using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The UI root's conductor: sets every screen up with the app shell, then follows the app shell
/// and the match so that exactly one screen is shown at a time (main menu, HUD, game over,
/// victory). Lives as long as the UI root, next to its <see cref="UIMenusController"/>.
/// </summary>
public sealed class UIRootController : Component
{
    [Authored]
    private AppController? appController;

    public UIMainMenu? mainMenu;
    public UICoreGame? coreGame;
    public UIGameOver? gameOver;
    public UIVictory? victory;
    public UIHud? hud;

    public AppController? AppController
    {
        get => appController;
        set => appController = value;
    }

    protected override void OnCreate()
    {
        if (appController == null)
        {
            Log.Error("UIRootController has no appController: the screens cannot follow the game", this);
            return;
        }
        InitSubMenus();
        if (hud != null)
        {
            hud.Setup(appController);
        }
        appController.onGameExited.AddListener(OnGameExited);
        appController.onLevelCleared.AddListener(OnGameWon);
        var match = appController.coreGame;
        if (match != null)
        {
            match.onGameStarted.AddListener(OnCoreGameStarted);
            match.onGameOver.AddListener(OnGameOver);
            match.onRevive.AddListener(OnRevive);
        }
    }

    protected override void OnDestroy()
    {
        if (appController == null)
        {
            return;
        }
        appController.onGameExited.RemoveListener(OnGameExited);
        appController.onLevelCleared.RemoveListener(OnGameWon);
        var match = appController.coreGame;
        if (match != null)
        {
            match.onGameStarted.RemoveListener(OnCoreGameStarted);
            match.onGameOver.RemoveListener(OnGameOver);
            match.onRevive.RemoveListener(OnRevive);
        }
    }

    protected override void OnStart()
    {
        if (mainMenu != null)
        {
            mainMenu.Show();
        }
    }

    /// <summary>Every screen below the root, inactive ones included, gets the app shell and sets itself up.</summary>
    public void InitSubMenus()
    {
        var menus = SceneObject.GetComponentsInChildren<UIMenu>(true);
        for (int i = 0; i < menus.Count; i++)
        {
            menus[i].AppController = appController;
            menus[i].OnSetup();
        }
    }

    public void OnGameExited() => ShowOnly(mainMenu);

    public void OnCoreGameStarted() => ShowOnly(coreGame);

    public void OnGameOver() => ShowOnly(gameOver);

    public void OnGameWon() => ShowOnly(victory);

    public void OnRevive() => ShowOnly(mainMenu);

    private void ShowOnly(UIMenu? screen)
    {
        if (screen == null)
        {
            return;
        }
        screen.Show();
        var menus = GetComponent<UIMenusController>();
        if (menus != null)
        {
            menus.HideAllExcept(screen);
        }
    }
}
