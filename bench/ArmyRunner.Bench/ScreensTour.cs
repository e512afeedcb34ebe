using ArmyRunner.Engine;
using ArmyRunner.Engine.Desktop;

namespace ArmyRunner.Bench;

/// <summary>
/// "screens": the real game in a window with the autoplay player, photographed on each screen:
/// the main menu, the HUD while coins fly, the game-over screen with its revive countdown (the
/// leader is struck down by the tour once coins have flown) and the victory screen (the tour
/// declares the revived match won, and the autoplay player then takes the coin multiplier:
/// victory-coins.png shows the extra coins flying), then the developer panel unlocked with the
/// frame rate shown. Writes menu.png, hud.png, gameover.png, rewarded.png (the revive's video over it), victory.png, victory-coins.png and
/// debug.png to
/// the folder given by --out (default: the temporary folder). A look-at tool, not a measurement.
/// </summary>
public static class ScreensTour
{
    private enum Step
    {
        Menu,
        Hud,
        Kill,
        GameOver,
        RewardedAd,
        Resume,
        Win,
        Victory,
        Multiplied,
        OpenPanel,
        DebugPanel,
        Done,
    }

    public static int Run(string[] args)
    {
        string folder = args.Length >= 2 && args[0] == "--out" ? args[1] : Path.GetTempPath();
        Directory.CreateDirectory(folder);
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = "ArmyRunner screens",
            Seed = 3,
            FixedDelta = 1f / 60f,
        });
        var runtime = host.Runtime;
        runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-screens-" + Guid.NewGuid().ToString("N")));
        runtime.Log.AddSink(e => Console.Error.WriteLine(EngineLog.Format(e)));
        var input = host.UseScriptedInput();
        var scene = GameScene.Build(runtime);
        var bot = scene.Root.AddComponent<AutoplayBot>();
        bot.core = scene.Core;
        bot.app = scene.App;
        bot.input = input;
        bot.screens = scene.Screens;
        var screens = scene.Screens!;
        var core = scene.Core;
        var step = Step.Menu;
        int since = 0;
        host.FrameShown += frame =>
        {
            since++;
            switch (step)
            {
                case Step.Menu when frame == 40:
                    host.ScreenshotThisFrame = Path.Combine(folder, "menu.png");
                    Next(Step.Hud);
                    break;
                case Step.Hud when screens.Hud.SceneObject.GetComponentsInChildren<ZORV.KestroToolkit.UI.UIMoveToTarget>().Count >= 4 && screens.Coins.CoinsPopped >= 6:
                    host.ScreenshotThisFrame = Path.Combine(folder, "hud.png");
                    Next(Step.Kill);
                    break;
                case Step.Kill when since > 30:
                    var leader = core.CurrentPlayer;
                    if (leader != null && leader.character != null && leader.character.lifehandler != null)
                    {
                        leader.character.lifehandler.TakeDamage(int.MaxValue);
                    }
                    Next(Step.GameOver);
                    break;
                case Step.GameOver when since == 40:
                    host.ScreenshotThisFrame = Path.Combine(folder, "gameover.png");
                    Next(Step.RewardedAd);
                    break;
                case Step.RewardedAd when host.Runtime.GetSystem<SimulatedAdsSdk>() is { } ads && ads.Overlay.IsShowing && since > 150:
                    // The revive's video over the game-over screen, part-way through its countdown.
                    host.ScreenshotThisFrame = Path.Combine(folder, "rewarded.png");
                    Next(Step.Resume);
                    break;
                case Step.RewardedAd when since > 1200:
                    Console.Error.WriteLine("No rewarded advertisement was shown for the revive");
                    Next(Step.Resume);
                    break;
                case Step.Resume when ReferenceEquals(core.GameStateMachine.CurrentState, core.GS_STARTED) && since > 120:
                    Next(Step.Win);
                    break;
                case Step.Win:
                    core.GameStateMachine.SetState(core.GS_WON);
                    Next(Step.Victory);
                    break;
                case Step.Victory when since == 40:
                    host.ScreenshotThisFrame = Path.Combine(folder, "victory.png");
                    Next(Step.Multiplied);
                    break;
                case Step.Multiplied when core.currenciesController.CurrenciesMultiplied && screens.Hud.SceneObject.GetComponentsInChildren<ZORV.KestroToolkit.UI.UIMoveToTarget>().Count >= 4:
                    host.ScreenshotThisFrame = Path.Combine(folder, "victory-coins.png");
                    Next(Step.OpenPanel);
                    break;
                case Step.OpenPanel when since > 3:
                    // A few frames later, so the picture above is taken before the panel opens.
                    OpenDebugPanel(scene);
                    Next(Step.DebugPanel);
                    break;
                case Step.Multiplied when since > 900:
                    Console.Error.WriteLine("The coin multiplier was not taken on the victory screen");
                    OpenDebugPanel(scene);
                    Next(Step.DebugPanel);
                    break;
                case Step.DebugPanel when since == 90:
                    host.ScreenshotThisFrame = Path.Combine(folder, "debug.png");
                    Next(Step.Done);
                    break;
                case Step.Done when since > 2:
                    runtime.Quit();
                    break;
            }
        };
        return host.Run(20000);

        // The developer panel unlocked with the password, its frame-rate display switched on.
        static void OpenDebugPanel(GameScene scene)
        {
            var toggle = scene.DebugPanel;
            var field = toggle.SceneObject.GetComponentsInChildren<InputField>(true)[0];
            field.Text = DebugPanelSettings.Load().password;
            toggle.SubmitPassword();
            if (!scene.Services.Fps.SceneObject.ActiveSelf)
            {
                scene.Services.Fps.ToggleVisibility();
            }
        }

        void Next(Step s)
        {
            step = s;
            since = 0;
        }
    }
}
