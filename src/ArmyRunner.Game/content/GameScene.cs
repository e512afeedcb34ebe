/*
 * Assembles the object tree of the game under one root and returns the parts that callers work
 * with. Build makes the runtime current, loads content if none was passed, hangs the pool, camera
 * and match components on child objects and links them. The constructor is private, so each
 * instance comes from Build with its parts already in place.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Pooling;

/// <summary>
/// The main scene: the gameplay definition provider, the match controller and its dynamic
/// container, the score, the camera rig and the pools. Built the same way by the window, the
/// headless host and the tests.
/// </summary>
public sealed class GameScene
{
    private GameScene(ContentLibrary content, CoreController core, ScoreController score, CamController cam, PoolsManager pools, Transform dynamic)
    {
        Content = content;
        Core = core;
        Score = score;
        Cam = cam;
        Pools = pools;
        Dynamic = dynamic;
    }

    public ContentLibrary Content { get; }

    public CoreController Core { get; }

    public ScoreController Score { get; }

    public CamController Cam { get; }

    public PoolsManager Pools { get; }

    public Transform Dynamic { get; }

    public static GameScene Build(EngineRuntime runtime, ContentLibrary? content = null)
    {
        // UIUtils, for one, reads the current runtime through a static, so this runtime is
        // installed before any scene object exists.
        runtime.MakeCurrent();
        content ??= ContentLibrary.Load();
        var root = new SceneObject("Game");
        root.AddComponent<CoreDefProvider>().coreDef = content.CoreDef;

        var poolsObj = Child(root, "Pools");
        var parked = Child(poolsObj, "Parked");
        var pools = poolsObj.AddComponent<PoolsManager>();
        pools.poolsContainer = parked.Transform;

        var camRig = Child(root, "CamRig");
        var cam = camRig.AddComponent<CamController>();

        var coreObj = Child(root, "Core");
        var score = coreObj.AddComponent<ScoreController>();
        var dynamic = Child(coreObj, "Dynamic");
        var core = coreObj.AddComponent<CoreController>();
        core.def = content.CoreDef;
        core.cam = cam;
        core.scoreController = score;
        core.dynamicCont = dynamic.Transform;

        // The tree joins the runtime's scene only now, after the controller has its definition,
        // camera, score and container.
        runtime.Scene.Add(root);
        return new GameScene(content, core, score, cam, pools, dynamic.Transform);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }
}
