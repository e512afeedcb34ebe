using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.FSM;
using ZORV.KestroToolkit.Pooling;

/// <summary>
/// Runs one match: builds the level for an index and a seed, creates the leader, starts the
/// match and ends it in a win or a game over, with one revive per app run. Every random choice
/// of level building goes through the match generator, so a level is rebuilt identically.
/// </summary>
public sealed class CoreController : CoreBehaviour, IInputsListenerProvider
{
    public CoreDef? def;
    public CamController? cam;
    public ScoreController? scoreController;

    [Authored]
    internal Transform? dynamicCont;

    public SceneEvent onWarmup = new();
    public SceneEvent onGameStarted = new();
    public SceneEvent onGameWon = new();
    public SceneEvent onGameOver = new();
    public SceneEvent onRevive = new();
    public SceneEvent onSectionCompleted = new();
    public SceneEvent onSectionChanged = new();

    public List<Section>? debugForcedLevel;
    public CoreCurrenciesController currenciesController = new();

    private List<Section> currentLevelPrefabs = new();
    // Seeded from the engine's global generator, so a host-seeded run (--seed) draws the same level seeds.
    private Random random = new SeededRandom();
    private int currentSeed;
    private Transform? levelRoot;
    private Transform? killPoint;
    private Vector3 playerDeathPosition = Vector3.Zero;
    private int playerDeathSectionIndex = -1;
    private readonly List<BodyCharacterController> bodiesScratch = new();
    private readonly List<EnemySpawner> spawnersScratch = new();

    public int CurrentSectionIndex { get; set; }

    public List<Section> CurrentLevel { get; private set; } = new();

    public long CurrentLevelIdx { get; private set; }

    public Player? CurrentPlayer { get; private set; }

    public List<Section> CurrentLevelPrefabs => currentLevelPrefabs;

    public FiniteStateMachine<GameStateType> GameStateMachine { get; } = new();

    public GameStateType GS_WARMUP = null!;
    public GameStateType GS_STARTED = null!;
    public GameStateType GS_WON = null!;
    public GameStateType GS_GAME_OVER = null!;

    public bool ReviveDone { get; private set; }

    /// <summary>Seed of the level built by the last warm-up.</summary>
    public int CurrentSeed => currentSeed;

    public Transform? DynamicContainer => dynamicCont;

    protected override void OnCreate()
    {
        GS_WARMUP = new GameStateType { startAction = EnterWarmup };
        GS_STARTED = new GameStateType { startAction = EnterGame, updateAction = GameUpdate, getInputsListenerFunc = GameGetInputsListener };
        GS_WON = new GameStateType { startAction = EnterWon };
        GS_GAME_OVER = new GameStateType { startAction = EnterGameOver };
        if (def is not null)
        {
            currenciesController.Def = def.currencies;
        }
        currentSeed = random.Next();
        // Every enemy that falls awards its score and coins, the coins flying from where it fell.
        KillRewards.Of(Runtime).onEnemyKilled.AddListener(OnEnemyKilled);
    }

    // Only a match in play pays for its kills: enemies still falling after the victory or the
    // leader's death would otherwise keep adding score and coins (and saving each coin).
    private void OnEnemyKilled(EnemySoldier enemy)
    {
        if (!ReferenceEquals(GameStateMachine.CurrentState, GS_STARTED))
        {
            return;
        }
        // The fallen enemy is usually destroyed by its own death before this runs: the coins
        // fly from a marker left where it fell.
        if (killPoint == null)
        {
            var marker = new SceneObject("KillPoint");
            marker.Transform.SetParent(Transform, false);
            killPoint = marker.Transform;
        }
        killPoint.Position = enemy.Transform.Position;
        KillRewards.Award(enemy, scoreController, currenciesController, killPoint);
    }

    protected override void OnUpdate() => GameStateMachine.Update();

    /// <summary>Prepares level <paramref name="levelIdx"/>: the same index replays its seed when the definition says so.</summary>
    public void Warmup(long levelIdx)
    {
        int seed;
        if (def is not null && def.replaySameLevels && levelIdx == CurrentLevelIdx)
        {
            seed = currentSeed;
        }
        else
        {
            seed = random.Next();
            currentSeed = seed;
        }
        WarmupWithSeed(levelIdx, seed);
    }

    /// <summary>Prepares level <paramref name="levelIdx"/> with a given seed (level preview, tools, tests).</summary>
    public void Warmup(long levelIdx, int seed)
    {
        currentSeed = seed;
        WarmupWithSeed(levelIdx, seed);
    }

    private void WarmupWithSeed(long levelIdx, int seed)
    {
        random = new SeededRandom(seed);
        CurrentLevelIdx = levelIdx;
        GameStateMachine.SetState(GS_WARMUP);
    }

    public void Go()
    {
        onGameStarted.Invoke();
        GameStateMachine.SetState(GS_STARTED);
    }

    public bool CanRevive() => !ReviveDone;

    /// <summary>How far behind its death point a revived leader comes back, along its section's path.</summary>
    public const float ReviveBackDistance = 30f;

    // The section the leader died on: the one the match was following (a leader that died past
    // the last section end has no section of its own any more, and must walk the last one again).
    private int RevivalSection()
    {
        if (CurrentLevel.Count == 0)
        {
            return -1;
        }
        int section = playerDeathSectionIndex >= 0 ? playerDeathSectionIndex : CurrentSectionIndex;
        return Math.Clamp(section, 0, CurrentLevel.Count - 1);
    }

    /// <summary>
    /// The point <paramref name="back"/> units behind <paramref name="death"/> on the centre line
    /// of <paramref name="section"/>, on the ground, never before the section's start: turned
    /// sections keep the revived leader on their track.
    /// </summary>
    public static Vector3 RevivePoint(Section section, Vector3 death, float back)
    {
        var start = section.Transform.Position;
        var forward = section.Transform.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float along = Vector3.Dot(death - start, forward);
        float at = Math.Clamp(along - back, 0f, Math.Max(0f, section.lenght));
        var point = start + (forward * at);
        return new Vector3(point.X, 0f, point.Z);
    }

    public IInputsListener? GetCurrentInputsListener()
    {
        var state = GameStateMachine.CurrentState;
        return state?.getInputsListenerFunc?.Invoke();
    }

    public void Revive()
    {
        var prefab = CoreDef?.player.prefab;
        if (prefab == null)
        {
            Log.Error("CoreDef.player.prefab is not set: the leader cannot be revived", this);
            return;
        }
        int section = RevivalSection();
        var revivePosition = section >= 0
            ? RevivePoint(CurrentLevel[section], playerDeathPosition, ReviveBackDistance)
            : playerDeathPosition;
        var player = Runtime.Instantiate(prefab, revivePosition, dynamicCont);
        CurrentPlayer = player;
        player.ReviveSetup(CurrentLevel, section);
        ListenToLeader(player);
        if (cam != null)
        {
            cam.Setup(player.Transform);
        }
        DisableAll();
        ReviveDone = true;
        onRevive.Invoke();
    }

    private void EnterWarmup()
    {
        // One revive per match: a new match offers it again.
        ReviveDone = false;
        Cleanup();
        GenerateLevel();
        CreatePlayer();
        DisableAll();
        SpawnPlacedObjects();
        if (CurrentPlayer != null)
        {
            if (cam != null)
            {
                cam.Setup(CurrentPlayer.Transform);
            }
        }
        onWarmup.Invoke();
    }

    // Contact records for a full army in a fight, made once as the first match starts (before
    // any fighter moves): the first clashes take them from the physics library's pool instead of
    // allocating.
    private const int ContactReserve = 512;
    private bool contactsReserved;

    private void ReserveContactsOnce()
    {
        if (contactsReserved)
        {
            return;
        }
        contactsReserved = true;
        PhysicsSystem.For(Runtime).ReserveContacts(ContactReserve);
    }

    private void Cleanup()
    {
        if (scoreController != null)
        {
            scoreController.Reset();
        }
        currenciesController.Reset();
        if (dynamicCont == null)
        {
            return;
        }
        PoolsManager.ReleaseAllPooledChildren(dynamicCont);
        var children = new List<Transform>(dynamicCont.Children);
        foreach (var child in children)
        {
            PoolsManager.ReleaseObject(child.SceneObject);
        }
    }

    private void GenerateLevel()
    {
        var coreDef = CoreDef;
        if (coreDef is null)
        {
            Log.Error("CoreController has no CoreDef: no level can be built", this);
            currentLevelPrefabs = new List<Section>();
        }
        else
        {
            LevelGenerator.GenerateLevel(coreDef, CurrentLevelIdx, random, debugForcedLevel, out currentLevelPrefabs);
        }
        CurrentSectionIndex = 0;
        debugForcedLevel = null;
        CreateAllSection(currentLevelPrefabs);
    }

    private void CreateAllSection(List<Section> templates)
    {
        var level = new SceneObject("Level");
        levelRoot = level.Transform;
        level.Transform.SetParent(dynamicCont, false);
        CurrentLevel = new List<Section>(templates.Count);
        var p = Vector3.Zero;
        float a = 0f;
        float maxDelta = def?.maxSectionDeltaAngle ?? 0f;
        float maxAngle = def?.maxSectionAngle ?? 0f;
        foreach (var template in templates)
        {
            var section = Runtime.Instantiate(template, p, MathUtil.Euler(0f, a, 0f), levelRoot);
            section.SceneObject.Name = template.SceneObject.Name;
            CurrentLevel.Add(section);
            p = section.EndPos;
            float d = RandomExtensions.MinMax(random, -maxDelta, maxDelta);
            a = NextYaw(a, d, maxAngle);
        }
    }

    /// <summary>The yaw of the next section: the change is mirrored, not clamped, when it would pass the limit.</summary>
    internal static float NextYaw(float yaw, float change, float maxAngle)
        => MathF.Abs(yaw + change) > maxAngle ? yaw - change : yaw + change;

    private void CreatePlayer()
    {
        var prefab = CoreDef?.player.prefab;
        if (prefab == null)
        {
            Log.Error("CoreDef.player.prefab is not set: the match has no leader", this);
            CurrentPlayer = null;
            return;
        }
        var player = Runtime.Instantiate(prefab, Vector3.Zero, dynamicCont);
        CurrentPlayer = player;
        player.Setup(CurrentLevel);
        ListenToLeader(player);
    }

    private void ListenToLeader(Player player)
    {
        if (player.winHandler != null)
        {
            player.winHandler.onWin.AddListener(Win);
        }
        if (player.character != null && player.character.lifehandler != null)
        {
            player.character.lifehandler.onDie.AddListener(GameOver);
        }
    }

    private void DisableAll()
    {
        SetBodiesAndSpawnersActive(false);
        if (CurrentPlayer != null)
        {
            CurrentPlayer.Enabled = false;
        }
    }

    // Every body controller and enemy spawner under the container, on active objects, in
    // hierarchy order: frozen at warm-up and after a revive, released when play starts.
    private void SetBodiesAndSpawnersActive(bool active)
    {
        if (dynamicCont == null)
        {
            return;
        }
        bodiesScratch.Clear();
        dynamicCont.SceneObject.GetComponentsInChildren(false, bodiesScratch);
        foreach (var body in bodiesScratch)
        {
            body.SetActive(active);
        }
        spawnersScratch.Clear();
        dynamicCont.SceneObject.GetComponentsInChildren(false, spawnersScratch);
        foreach (var spawner in spawnersScratch)
        {
            spawner.Active = active;
        }
    }

    private void SpawnPlacedObjects()
    {
        if (dynamicCont == null)
        {
            return;
        }
        var spawns = dynamicCont.SceneObject.GetComponentsInChildren<SpawnAtPosition>(false);
        foreach (var spawn in spawns)
        {
            spawn.Spawn(random);
        }
    }

    private void EnterGame()
    {
        Log.Info("Enter Game");
        // Made when the first match starts, not in the first frame's warm-up: the menu shows sooner.
        ReserveContactsOnce();
        SetBodiesAndSpawnersActive(true);
        var player = CurrentPlayer;
        if (player == null)
        {
            return;
        }
        player.Enabled = true;
        if (player.stock != null)
        {
            player.stock.Increment = true;
        }
        player.StartPlay();
    }

    // The leader's section index is followed here: each section end it passes completes the
    // current section and the next one begins.
    private void GameUpdate()
    {
        var player = CurrentPlayer;
        if (player == null)
        {
            return;
        }
        int idx = player.currentSectionIdx;
        if (idx > CurrentSectionIndex)
        {
            onSectionCompleted.Invoke();
            CurrentSectionIndex = idx;
            onSectionChanged.Invoke();
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1859", Justification = "The state's getInputsListenerFunc returns the listener interface")]
    private IInputsListener? GameGetInputsListener() => CurrentPlayer;

    private void Win() => GameStateMachine.SetState(GS_WON);

    private void EnterWon()
    {
        Log.Info("VICTORY");
        onGameWon.Invoke();
    }

    private void GameOver() => GameStateMachine.SetState(GS_GAME_OVER);

    private void EnterGameOver()
    {
        Log.Info("GAME OVER");
        // The fallen leader may already be destroyed by its death; its last pose is still where a
        // revive starts from, so only a missing leader is skipped here.
        if (!ReferenceEquals(CurrentPlayer, null))
        {
            playerDeathPosition = CurrentPlayer.Transform.Position;
            playerDeathSectionIndex = CurrentPlayer.currentSectionIdx;
        }
        onGameOver.Invoke();
    }
}
