using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Vibration;

/// <summary>
/// The leader of the army: walks on its own from section end to section end, slowing down while
/// its target finder holds a target. The user's touch on the ground places soldiers from the
/// stock at the touched point, spaced in time and in distance.
/// </summary>
public sealed class Player : CoreBehaviour, IInputsListener
{
    private const float ArrivalDistance = 1f;

    public WinHandler? winHandler;
    public Character? character;
    public ArmyStock? stock;
    public TargetFinder? targetFinder;

    private int spawnLayerMask;

    /// <summary>Index in the level of the section whose end is the current target; -1: none.</summary>
    public int currentSectionIdx = -1;

    [RuntimeState]
    private bool resumeOnStart;

    private List<Section> level = new();
    private Vector3 currentTarget;
    private float currentSpeed;

    private bool spawning;
    private Vector3 nextSpawnWorldPos;
    private Vector3 lastSpawnWorldPos = new(float.PositiveInfinity);
    private float lastSpawnTime;

    // Set once the end of the last section was passed: arriving there again starts nothing.
    private bool levelDone;

    internal bool Spawning => spawning;

    internal Vector3 CurrentTarget => currentTarget;

    internal float CurrentSpeed => currentSpeed;

    private BodyCharacterController? Body => character != null ? character.characterController : null;

    protected override void OnCreate()
    {
        var def = CoreDef?.player;
        var body = Body;
        if (body != null)
        {
            body.RequestVelocity = Vector3.UnitZ * (def?.moveSpeed ?? 0f);
        }
        spawnLayerMask = PhysicsSystem.For(Runtime).Layers.GetMask("Ground");
        if (def is not null)
        {
            if (stock != null)
            {
                stock.Setup(def.stockDef);
            }
        }
        if (winHandler != null)
        {
            winHandler.onWin.AddListener(OnWin);
        }
    }

    public void Setup(List<Section> level)
    {
        var body = Body;
        if (body != null)
        {
            body.RequestVelocity = Vector3.Zero;
        }
        currentSectionIdx = -1;
        levelDone = false;
        resumeOnStart = false;
        this.level = level;
    }

    public void ReviveSetup(List<Section> level, int deathSection)
    {
        var body = Body;
        if (body != null)
        {
            body.RequestVelocity = Vector3.Zero;
        }
        currentSectionIdx = deathSection;
        levelDone = false;
        resumeOnStart = true;
        this.level = level;
        if (deathSection >= 0 && deathSection < level.Count)
        {
            currentTarget = level[deathSection].EndPos;
        }
        else
        {
            currentSectionIdx = -1;
            resumeOnStart = false;
        }
    }

    /// <summary>Targets the end of the next section; past the last one the index becomes -1 and the old target stays.</summary>
    public void NextTarget()
    {
        currentSectionIdx++;
        if (currentSectionIdx >= 0 && currentSectionIdx < level.Count)
        {
            currentTarget = level[currentSectionIdx].EndPos;
        }
        else
        {
            levelDone = level.Count > 0;
            currentSectionIdx = -1;
        }
    }

    /// <summary>
    /// Sends the leader on: to the first section's end, or, after a revive, on toward the end of
    /// the section it was revived on (not the one after, which would skip a section and report
    /// it completed).
    /// </summary>
    public void StartPlay()
    {
        if (resumeOnStart)
        {
            resumeOnStart = false;
            return;
        }
        NextTarget();
    }

    public void OnWin()
    {
        if (Body != null)
        {
            Body.SetActive(false);
        }
        if (character != null)
        {
            character.Win();
        }
    }

    protected override void OnUpdate()
    {
        var position = Transform.Position;
        // Without the guard a runner standing on the last end point would start over at section 0.
        if (!levelDone && Vector3.Distance(position, currentTarget) < ArrivalDistance)
        {
            NextTarget();
            return;
        }
        if (currentSectionIdx < 0)
        {
            return;
        }
        var def = CoreDef?.player;
        var body = Body;
        if (def == null || body == null)
        {
            return;
        }
        var direction = Vector3.Normalize(currentTarget - position);
        float wanted = targetFinder == null || targetFinder.CurrentTarget == null ? def.moveSpeed : def.moveSpeedWithTargetNear;
        float rate = wanted < currentSpeed ? def.moveDecel : def.moveAccel;
        currentSpeed = MathUtil.MoveTowards(currentSpeed, wanted, rate * Runtime.Clock.DeltaTime);
        // The vertical part is dropped without renormalising: a target above or below walks slower.
        body.RequestVelocity = new Vector3(direction.X, 0f, direction.Z) * currentSpeed;
    }

    protected override void OnPhysicsStep() => UpdateSpawn();

    public void InputDown(Vector3 screenPosition) => UpdateSpawnInput(screenPosition);

    public void InputMove(Vector3 screenPosition) => UpdateSpawnInput(screenPosition);

    public void InputUp() => spawning = false;

    public void InputCancel() => spawning = false;

    /// <summary>Finds the ground point under the finger; off the ground, spawning stops.</summary>
    public void UpdateSpawnInput(Vector3 screenPos)
    {
        var cam = Camera.Main;
        if (cam != null
            && PhysicsSystem.For(Runtime).Raycast(cam.ScreenPointToRay(screenPos), out var hit, float.PositiveInfinity, spawnLayerMask))
        {
            nextSpawnWorldPos = hit.Point;
            spawning = true;
        }
        else
        {
            spawning = false;
        }
    }

    /// <summary>At most one soldier per step: the delay since the last spawn and the distance from it must both be met.</summary>
    public void UpdateSpawn()
    {
        var def = CoreDef?.player;
        if (!spawning || stock == null || stock.CurrentCount < 1 || def == null)
        {
            return;
        }
        if (!(GameTime.Now - lastSpawnTime > def.spawnSoldierDelay))
        {
            return;
        }
        if (Vector3.Distance(nextSpawnWorldPos, lastSpawnWorldPos) < def.spawnSoldierMinDist)
        {
            return;
        }
        VibrationManager.Vibrate(VibrationManager.VibrationType.MEDIUM);
        SpawnSoldier();
    }

    public void SpawnSoldier()
    {
        var prefab = CoreDef?.player.soldiers.prefab;
        if (prefab == null)
        {
            Log.Error("CoreDef.player.soldiers.prefab is not set: no soldier can be placed", this);
            return;
        }
        if (stock == null || !stock.Take())
        {
            return;
        }
        lastSpawnTime = GameTime.Now;
        // Under the match's container, so the match clean-up removes it.
        Runtime.Instantiate(prefab, nextSpawnWorldPos, Transform.Parent);
        lastSpawnWorldPos = nextSpawnWorldPos;
    }
}
