using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>The UI root and the screens and controls built into it, for the scene, the autoplay player and tests. Lives with the scene.</summary>
public sealed class ScreenSet
{
    public SceneObject Canvas { get; init; } = null!;
    public UIRootController Root { get; init; } = null!;
    public UIMenusController Menus { get; init; } = null!;
    public UIMainMenu MainMenu { get; init; } = null!;
    public UICoreGame CoreGame { get; init; } = null!;
    public UIGameOver GameOver { get; init; } = null!;
    public UIVictory Victory { get; init; } = null!;
    public UIHud Hud { get; init; } = null!;
    public UICoins Coins { get; init; } = null!;
    public Button Play { get; init; } = null!;
    public Toggle Sound { get; init; } = null!;
    public Toggle Vibration { get; init; } = null!;
    public Button Revive { get; init; } = null!;
    public Button NoThanks { get; init; } = null!;
    public Button Retry { get; init; } = null!;
    public Button Quit { get; init; } = null!;
    public Button Continue { get; init; } = null!;
    public Button Multiply { get; init; } = null!;
    public Label PlayLabel { get; init; } = null!;
}
