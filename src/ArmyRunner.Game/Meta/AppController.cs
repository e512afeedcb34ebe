using ArmyRunner.Engine;

/// <summary>
/// The app around the match: warms up the saved level, advances it after a win, records the
/// best score and the coins won, and offers restart, return to the menu, reset and debug
/// shortcuts. Progression lives only in the saved record.
/// </summary>
public sealed class AppController : Component, ISectionTestHost
{
    public CoreController? coreGame;
    public SavedDataController? savedDataController;
    public MetaDef? metaDef;
    public AppSettings? appSettings;
    public SceneEvent onGameExited = new();
    public SceneEvent onCurrenciesChanged = new();
    public SceneEvent onLevelChanged = new();
    public SceneEvent onLevelCleared = new();
    public SceneEvent onBestScoreChanged = new();
    public bool needRestart;

    /// <summary>Development mode: the editor-only keys (R restart, Q quit, U next level) work.</summary>
    public bool developmentMode;

    private SavedDataInventory Inventory => savedDataController!.SavedData.inventory;

    /// <summary>A level designer's shortcut: restarts at the next frame on one section between the initial and final ones.</summary>
    public void PlaySection(Section section)
    {
        if (coreGame == null)
        {
            return;
        }
        coreGame.debugForcedLevel = new List<Section> { section };
        needRestart = true;
    }

    protected override void OnCreate()
    {
        var runtime = Runtime;
        runtime.Clock.TargetFrameRate = 60;
        var physics = runtime.GetSystem<PhysicsSystem>();
        if (physics is not null)
        {
            physics.AutoSyncTransforms = false;
        }
        if (coreGame == null)
        {
            Log.Error("AppController has no coreGame: the app cannot run a match", this);
            return;
        }
        coreGame.onGameStarted.AddListener(OnGameStarted);
        coreGame.onGameOver.AddListener(OnGameOver);
        coreGame.onGameWon.AddListener(OnGameEnded);
        coreGame.currenciesController.onWinCurrencies += OnWinCurrency;
    }

    /// <summary>First frame: leave to the menu and warm up the saved level.</summary>
    protected override void OnStart() => Quit();

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (developmentMode && input.GetKeyDown(Key.R))
        {
            needRestart = true;
        }
        if (needRestart)
        {
            Restart();
            needRestart = false;
        }
        if (developmentMode)
        {
            if (input.GetKeyDown(Key.Q))
            {
                Quit();
            }
            if (input.GetKeyDown(Key.U))
            {
                DebugNextLevel();
            }
        }
    }

    public long GetPlayerLevel() => Inventory.GetCount(SavedDataTUType.LEVEL_IDX);

    public long GetBestScore() => Inventory.GetCount(SavedDataTUType.BEST_SCORE_DEFAULT);

    public long GetCurrencies() => Inventory.GetCount(SavedDataTUType.CURRENCY);

    public void Quit()
    {
        onGameExited.Invoke();
        if (coreGame != null)
        {
            coreGame.Warmup(GetPlayerLevel());
        }
    }

    public void Restart()
    {
        Quit();
        if (coreGame != null)
        {
            coreGame.Go();
        }
    }

    public void Go()
    {
        if (coreGame != null)
        {
            coreGame.Go();
        }
    }

    public void ResetData()
    {
        Runtime.Storage.Preferences.DeleteAll();
        if (savedDataController != null)
        {
            savedDataController.ResetData();
        }
        // The fresh record has sound and vibration on: the mixer and the vibrator follow it.
        if (appSettings != null)
        {
            appSettings.ApplySavedSwitches();
        }
        onCurrenciesChanged.Invoke();
        onLevelChanged.Invoke();
        Quit();
    }

    public void RegisterBestScore()
    {
        long score = coreGame != null && coreGame.scoreController != null ? coreGame.scoreController.Score : 0;
        if (score <= GetBestScore())
        {
            return;
        }
        Inventory.SetCount(SavedDataTUType.BEST_SCORE_DEFAULT, score);
        savedDataController!.SaveData();
        onBestScoreChanged.Invoke();
    }

    public void WinCurrencies(int count)
    {
        Inventory.AddReward(SavedDataTUType.CURRENCY, count);
        savedDataController!.SaveData();
        onCurrenciesChanged.Invoke();
    }

    public void DebugNextLevel()
    {
        Inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        savedDataController!.SaveData();
        onLevelChanged.Invoke();
        Quit();
    }

    public void DebugRich()
    {
        Inventory.AddReward(SavedDataTUType.CURRENCY, 100000);
        savedDataController!.SaveData();
        onCurrenciesChanged.Invoke();
    }

    public void DebugPoor()
    {
        Inventory.SetCount(SavedDataTUType.CURRENCY, 0);
        savedDataController!.SaveData();
        onCurrenciesChanged.Invoke();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The app shell's listener on the match's game-started event; it has nothing to do yet")]
    public void OnGameStarted() { }

    public void OnGameEnded()
    {
        Inventory.AddReward(SavedDataTUType.LEVEL_IDX, 1);
        RegisterBestScore();
        savedDataController!.SaveData();
        onLevelCleared.Invoke();
    }

    public void OnGameOver() => RegisterBestScore();

    public void OnWinCurrency(int count, Transform? fromObj) => WinCurrencies(count);
}
