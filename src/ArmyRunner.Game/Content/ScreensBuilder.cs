using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// Builds the UI root: a canvas laid out for 540 x 960 with the four screens (main menu, HUD,
/// game over, victory) under a menus controller and the screen conductor, and the coin counter
/// outside the menus; makes the engine's touch test follow the game's blocking rule.
/// </summary>
public static class ScreensBuilder
{
    public static ScreenSet Build(SceneObject parent, AppController app, CoreDef? coreDef, AudioContent? audio = null)
    {
        var runtime = parent.Scene?.Runtime ?? EngineRuntime.Current;
        UIUtils.UseInputBlockers(runtime);
        var canvasObj = new SceneObject("UI");
        canvasObj.Transform.SetParent(parent.Transform, false);
        canvasObj.AddComponent<Canvas>();
        // The conductor first: it hands the app shell to every screen before the menus
        // controller shows the default one.
        var root = canvasObj.AddComponent<UIRootController>();
        root.AppController = app;

        var main = MainMenuBuilder.Build(canvasObj);
        var hudScreen = HudScreenBuilder.Build(canvasObj);
        var over = GameOverBuilder.Build(canvasObj);
        var won = VictoryBuilder.Build(canvasObj);
        var hud = CoinsHudBuilder.Build(canvasObj, coreDef, audio);

        root.mainMenu = main.Menu;
        root.coreGame = hudScreen;
        root.gameOver = over.Menu;
        root.victory = won.Menu;
        root.hud = hud;

        var menus = canvasObj.AddComponent<UIMenusController>();
        menus.defaultMenu = main.Menu;
        return new ScreenSet
        {
            Canvas = canvasObj,
            Root = root,
            Menus = menus,
            MainMenu = main.Menu,
            CoreGame = hudScreen,
            GameOver = over.Menu,
            Victory = won.Menu,
            Hud = hud,
            Coins = hud.uiCoins!,
            Play = main.Play,
            PlayLabel = main.PlayLabel,
            Sound = main.Sound,
            Vibration = main.Vibration,
            Revive = over.Revive,
            NoThanks = over.NoThanks,
            Retry = over.Retry,
            Quit = over.Quit,
            Continue = won.Continue,
            Multiply = won.Multiply,
        };
    }

    /// <summary>A full-screen menu object with its fade and zoom, built hidden (the conductor shows it).</summary>
    internal static T Screen<T>(SceneObject canvas, string name, bool startHidden) where T : UIMenu, new()
    {
        var obj = UiKit.Stretch(canvas, name);
        var menu = obj.AddComponent<T>();
        UiKit.Animate(menu);
        if (startHidden)
        {
            obj.SetActive(false);
        }
        return menu;
    }
}
