using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Pooling;

/// <summary>
/// The main scene: the app shell and its saved record, the gameplay definition provider, the
/// match controller and its dynamic container, score, touch routing, the camera rig, light,
/// audio, the pools, the UI canvas with the screens and the developer overlay's lines.
/// Built the same way by the window, the headless host and the tests.
/// </summary>
public sealed class GameScene
{
    private GameScene(ContentLibrary content, SceneObject root)
    {
        Content = content;
        Root = root;
    }

    public ContentLibrary Content { get; }

    public SceneObject Root { get; }

    public CoreController Core { get; private set; } = null!;

    public ScoreController Score { get; private set; } = null!;

    public CamController Cam { get; private set; } = null!;

    /// <summary>Gold where points are scored.</summary>
    public ScorePops ScorePops { get; private set; } = null!;

    /// <summary>Picks the menu, match or victory music.</summary>
    public BackgroundMusic Music { get; private set; } = null!;

    /// <summary>The colours of the level being played.</summary>
    public LevelTheme Theme { get; private set; } = null!;

    public Camera Camera { get; private set; } = null!;

    public PoolsManager Pools { get; private set; } = null!;

    public Transform Dynamic { get; private set; } = null!;

    /// <summary>The app shell; null when the scene was built without it (see <see cref="Build"/>).</summary>
    public AppController? App { get; private set; }

    /// <summary>The saved record's controller; null without the app shell.</summary>
    public SavedDataController? SavedData { get; private set; }

    /// <summary>The player's settings; null without the app shell.</summary>
    public AppSettings? Settings { get; private set; }

    public AudioManager Audio { get; private set; } = null!;

    public ZORV.KestroToolkit.Localization.LocalizationManager Localization { get; private set; } = null!;

    /// <summary>The developer panel's toggle and lock (its actions are on the same object: <see cref="UIDebug"/>).</summary>
    public ZORV.KestroToolkit.UI.UIDebugToggle DebugPanel { get; private set; } = null!;

    public InputController Input { get; private set; } = null!;

    /// <summary>The services block: facade, adapter, ads, capping rule, cohorts.</summary>
    public ServicesParts Services { get; private set; } = null!;

    /// <summary>The UI root with the four screens (absent in a scene built without the app shell).</summary>
    public ScreenSet? Screens { get; private set; }

    /// <summary>
    /// Builds the scene into <paramref name="runtime"/>. With <paramref name="withApp"/> false
    /// the app shell is left out, so nothing warms a level up by itself (tools and tests drive
    /// the match controller directly). <paramref name="services"/> replaces the services'
    /// definitions file (tests make advertising fail or not fill with it).
    /// </summary>
    public static GameScene Build(EngineRuntime runtime, ContentLibrary? content = null, bool withApp = true, ServicesFile? services = null)
    {
        runtime.MakeCurrent();
        GameLayers.Register(Physics.Layers);
        if (runtime.GetSingleton<IVibratorService>() is null)
        {
            runtime.SetSingleton<IVibratorService>(new RecordingVibrator());
        }
        content ??= ContentLibrary.Load();
        var root = new SceneObject("Game");
        var scene = new GameScene(content, root);
        root.AddComponent<CoreDefProvider>().coreDef = content.CoreDef;
        scene.BuildServices(root);
        scene.BuildCamera(root);
        scene.BuildCore(root);
        if (withApp)
        {
            scene.BuildApp(root);
        }
        scene.BuildDebugInfo(root);
        scene.Services = ServicesBuilder.Build(root, services, withApp ? scene.App : null, scene.Core);
        if (withApp)
        {
            scene.Screens = ScreensBuilder.Build(root, scene.App!, content.CoreDef, content.Audio);
        }
        scene.BuildDebugPanel(root);
        runtime.Scene.Add(root);
        return scene;
    }

    /// <summary>The developer panel over the game UI, whose canvas group its "HIDE UI" fades.</summary>
    private void BuildDebugPanel(SceneObject root)
    {
        // Without the app shell there are no screens: the panel's "HIDE UI" then fades an empty layer.
        var gameUi = Screens != null ? Screens.Canvas : CharacterBuilder.Child(root, "UI");
        var group = gameUi.GetComponent<CanvasGroup>();
        if (group == null)
        {
            group = gameUi.AddComponent<CanvasGroup>();
        }
        DebugPanel = DebugPanelBuilder.Build(root, group, Localization, fps: Services.Fps);
    }

    private void BuildServices(SceneObject root)
    {
        Localization = LocalizationBuilder.Build(root, Content.Locales);
        var poolsObj = CharacterBuilder.Child(root, "Pools");
        var parked = CharacterBuilder.Child(poolsObj, "Parked");
        Pools = poolsObj.AddComponent<PoolsManager>();
        Pools.poolsContainer = parked.Transform;

        var sun = CharacterBuilder.Child(root, "Sun");
        sun.Transform.Rotation = MathUtil.Euler(52f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 1.05f;

        var audioObj = CharacterBuilder.Child(root, "Audio");
        Audio = audioObj.AddComponent<AudioManager>();
        Audio.mixer = Content.Audio.Mixer;
        Audio.sfxVolumeParamName = AudioContent.SfxVolume;
        Audio.musicVolumeParamName = AudioContent.MusicVolume;
        var starter = audioObj.AddComponent<BackgroundMusic>();
        starter.audioManager = Audio;
        starter.music = MusicSource(audioObj, "Music", Content.Audio.MusicLoop, Content.Audio.MatchMusicGroup);
        starter.menuMusic = MusicSource(audioObj, "MenuMusic", Content.Audio.MenuLoop, Content.Audio.MenuMusicGroup);
        starter.victoryMusic = MusicSource(audioObj, "VictoryMusic", Content.Audio.VictoryLoop, Content.Audio.VictoryMusicGroup);
        Music = starter;
    }

    private static AudioSource MusicSource(SceneObject parent, string name, AudioClip clip, AudioMixerGroup group)
    {
        var obj = CharacterBuilder.Child(parent, name);
        var source = obj.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.playOnAwake = false;
        source.outputAudioMixerGroup = group;
        return source;
    }

    private void BuildCamera(SceneObject root)
    {
        var rig = CharacterBuilder.Child(root, "CamRig");
        Cam = rig.AddComponent<CamController>();
        Cam.smoothTime = 0.25f;
        Cam.rotationSmoothTime = 0.45f;
        var camObj = CharacterBuilder.Child(rig, "Camera");
        camObj.Transform.LocalPosition = new Vector3(0f, 14f, -8.5f);
        camObj.Transform.LocalRotation = MathUtil.Euler(47f, 0f, 0f);
        Camera = camObj.AddComponent<Camera>();
        Camera.FieldOfView = 60f;
        Camera.BackgroundColor = Palette.Sky;
        var theme = rig.AddComponent<LevelTheme>();
        theme.cam = Camera;
        var kit = Content.Kit;
        theme.land = kit.Land;
        theme.track = kit.Track;
        theme.trackEdge = kit.TrackEdge;
        theme.trackJoint = kit.TrackJoint;
        theme.path = kit.PathMaterial;
        theme.foliage = kit.Foliage;
        theme.rock = kit.RockMaterial;
        Theme = theme;
        var listener = camObj.AddComponent<AudioListener>();
        Audio.listener = listener;
        var shake = new AnimatorController("CameraFx").AddTrigger("Shake").AddTrigger("Win");
        shake.AddMotion(new AnimatorMotion
        {
            parameter = "Shake",
            channel = MotionChannel.Position,
            kind = MotionKind.OneShot,
            axis = new Vector3(0.25f, 0.15f, 0f),
            amplitude = 1f,
            duration = 0.25f,
            group = "fx",
        });
        shake.AddMotion(new AnimatorMotion
        {
            parameter = "Win",
            channel = MotionChannel.Position,
            kind = MotionKind.OneShot,
            axis = new Vector3(0f, -1.5f, 2f),
            amplitude = 1f,
            duration = 1.2f,
            group = "fx",
        });
        var animator = camObj.AddComponent<Animator>();
        animator.Controller = shake;
        camObj.AddComponent<FXCamAnimator>().animator = animator;
    }

    private void BuildCore(SceneObject root)
    {
        var coreObj = CharacterBuilder.Child(root, "Core");
        Score = coreObj.AddComponent<ScoreController>();
        var pops = coreObj.AddComponent<ScorePops>();
        pops.score = Score;
        pops.popFx = Content.Template<FX>("ScorePopFx");
        pops.bigPopFx = Content.Template<FX>("BigScorePopFx");
        ScorePops = pops;
        var dynamic = CharacterBuilder.Child(coreObj, "Dynamic");
        Dynamic = dynamic.Transform;
        Core = coreObj.AddComponent<CoreController>();
        Core.def = Content.CoreDef;
        Core.cam = Cam;
        Core.scoreController = Score;
        Core.dynamicCont = Dynamic;
        Theme.core = Core;
        Music.core = Core;
        Input = coreObj.AddComponent<InputController>();
        Input.core = Core;
    }

    private void BuildApp(SceneObject root)
    {
        var appObj = CharacterBuilder.Child(root, "App");
        var savedData = appObj.AddComponent<SavedDataController>();
        var settings = appObj.AddComponent<AppSettings>();
        settings.savedDataController = savedData;
        settings.audioManager = Audio;
        var app = appObj.AddComponent<AppController>();
        app.coreGame = Core;
        app.savedDataController = savedData;
        app.appSettings = settings;
        app.metaDef = new MetaDef { name = "MetaDef" };
        SavedData = savedData;
        Settings = settings;
        App = app;
    }

    private void BuildDebugInfo(SceneObject root)
    {
        var lines = CharacterBuilder.Child(root, "DebugInfo").AddComponent<DebugInfoLines>();
        lines.core = Core;
        lines.score = Score;
        lines.app = App;
    }
}
