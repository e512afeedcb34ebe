/*
 * Tests small application helpers separately, mostly by placing one component on a headless host
 * and driving it with frames, focus changes or pause signals. Platform services are replaced by
 * recording or table-based versions, so no browser opens and no device is needed. Two tests build
 * the full main scene instead, to check how it configures the rating page and the pause
 * controller; they use a fresh data folder so that saved state from other runs cannot interfere.
 * Frame times are chosen as exact binary fractions where a boundary matters.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Achievements;

namespace ArmyRunner.Game.Tests.Toolkit;

/// <summary>Version record, rating page, auto-rotation, sorting layer, frame rate display, pause controller.</summary>
public class AppUtilitiesTests
{
    /// <summary>
    /// The code is major * 1000000 + minor * 1000 + build, so 2.5.17 gives 2000000 + 5000 + 17 =
    /// 2005017. The last two rows sit on the edge of int: 2147.483.647 is the largest value, and
    /// one build more wraps round to the smallest instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 17, 301, "main", "abc123", "2.5.17", "2.5", "main-abc123", "2.5.17-301-main-abc123", 2005017)]
    [InlineData(0, 1, 1, 0, "local", "unknown", "0.1.1", "0.1", "local-unknown", "0.1.1-0-local-unknown", 1001)]
    [InlineData(1, 0, 0, 7, "h/x", "ff", "1.0.0", "1.0", "h/x-ff", "1.0.0-7-h/x-ff", 1000000)]
    [InlineData(2147, 483, 647, 0, "b", "c", "2147.483.647", "2147.483", "b-c", "2147.483.647-0-b-c", int.MaxValue)]
    [InlineData(2147, 483, 648, 0, "b", "c", "2147.483.648", "2147.483", "b-c", "2147.483.648-0-b-c", int.MinValue)]
    public void VersionTextsAndCode(int major, int minor, int build, int cloud, string branch, string commit,
        string longName, string name, string source, string debug, int code)
    {
        var v = new VersionData { VersionMajor = major, VersionMinor = minor, VersionBuild = build, CloudBuildNumber = cloud, Branch = branch, CommitId = commit };
        Assert.Equal(longName, v.GetVersionLongName());
        Assert.Equal(name, v.GetVersionName());
        Assert.Equal(source, v.GetSourceVersion());
        Assert.Equal(debug, v.GetFullDebugVersion());
        Assert.Equal(code, v.GetVersionCode());
    }

    /// <summary>
    /// The defaults are major 0, minor 1 and build 1, which makes the code 1000 + 1 = 1001.
    /// </summary>
    [Fact]
    public void AFreshRecordIsVersionZeroOneOne()
    {
        var v = new VersionData();
        Assert.Equal("0.1.1", v.GetVersionLongName());
        Assert.Equal(1001, v.GetVersionCode());
    }

    [Fact]
    public void TheBuiltInRecordComesFromTheBuildAndSavingIsRefusedAtRunTime()
    {
        var host = new HeadlessHost();
        var data = VersionUtils.GetVersionData();
        Assert.False(host.Log.Contains("No built-in resource"));
        Assert.False(string.IsNullOrEmpty(data.Branch));
        Assert.False(string.IsNullOrEmpty(data.CommitId));
        Assert.True(data.VersionBuild >= 0);
        Assert.Equal(data.VersionMajor + "." + data.VersionMinor, data.GetVersionName());
        // Built inside a git checkout (the tests always are), the commit is the checkout's.
        Assert.Matches("^[0-9a-f]{7,40}$", data.CommitId);
        // Each call hands out a new record, so a caller that changes its copy does not affect the
        // next one.
        Assert.NotSame(data, VersionUtils.GetVersionData());

        VersionUtils.SaveVersionData(data);
        Assert.True(host.Log.Contains("SaveVersionData should be called only in editor (nothing done outside editor)", LogLevel.Error));
    }

    /// <summary>
    /// Two entries name Android, and the first in list order must win. Windows has no entry, so
    /// nothing opens, the call returns false and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "https://play.example/first")]
    [InlineData(RuntimePlatform.IPhonePlayer, "https://apps.example/ios")]
    [InlineData(RuntimePlatform.WindowsPlayer, null)]
    public void TheFirstRatingEntryOfThePlatformOpens(RuntimePlatform platform, string? opened)
    {
        var host = new HeadlessHost();
        host.Runtime.Platform = platform;
        // Records the addresses instead of opening a browser, which also lets the test count them.
        var opener = new RecordingUrlOpener();
        host.Runtime.UrlOpener = opener;
        var rating = host.Scene.CreateObject("Rating").AddComponent<RatingManager>();
        rating.conf = new RatingConf
        {
            platformsConf =
            [
                new RatingPlatformConf { platform = RuntimePlatform.Android, ratingUrl = "https://play.example/first" },
                new RatingPlatformConf { platform = RuntimePlatform.IPhonePlayer, ratingUrl = "https://apps.example/ios" },
                new RatingPlatformConf { platform = RuntimePlatform.Android, ratingUrl = "https://play.example/second" },
            ],
        };
        Assert.Equal(opened is not null, rating.OpenRating());
        Assert.Equal(opened is null ? [] : [opened], opener.Opened);
        Assert.Equal(opened is null, host.Log.Contains("OpenRating called but no conf defined for current platform.", LogLevel.Error));
    }

    /// <summary>
    /// The static entry point must cope with a scene that has no manager: it logs an error and does
    /// not throw.
    /// </summary>
    [Fact]
    public void TryOpenRatingWithoutAManagerOnlyLogs()
    {
        var host = new HeadlessHost();
        RatingManager.TryOpenRating();
        Assert.True(host.Log.Contains("TryOpenRating but there is not RatingManager instance in the scene.", LogLevel.Error));
    }

    [Fact]
    public void TheMainSceneOpensItsDesktopRatingPage()
    {
        var host = new HeadlessHost();
        host.Runtime.Platform = RuntimePlatform.LinuxPlayer;
        var opener = new RecordingUrlOpener();
        host.Runtime.UrlOpener = opener;
        // A unique folder keeps this run away from data saved by the player or by other tests.
        host.Runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-rating-" + Guid.NewGuid().ToString("N")));
        GameScene.Build(host.Runtime);
        host.Step();
        RatingManager.TryOpenRating();
        Assert.Single(opener.Opened);
        Assert.StartsWith("https://", opener.Opened[0]);
    }

    /// <summary>
    /// The setting does not choose the orientation mode, which becomes AutoRotation in both rows;
    /// it decides the four flags. With 0 they are all off, with 1 all on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void RegainingTheFocusFollowsTheDeviceRotationSetting(int setting, bool on)
    {
        var host = new HeadlessHost();
        var settings = new DeviceSettingsTable();
        settings.Set("accelerometer_rotation", setting);
        // Registered before the focus changes, because the component looks the setting up when
        // focus returns.
        host.Runtime.SetSingleton<IDeviceSettings>(settings);
        host.Scene.CreateObject("Rotation").AddComponent<ScreenAutorotation>();
        host.Runtime.SetFocused(false);
        // Losing the focus changes nothing; only regaining it applies the setting.
        Assert.Equal(ScreenOrientation.Portrait, host.Runtime.Screen.Orientation);
        host.Runtime.SetFocused(true);
        var screen = host.Runtime.Screen;
        Assert.Equal(ScreenOrientation.AutoRotation, screen.Orientation);
        Assert.Equal(
            [on, on, on, on],
            new[] { screen.AutorotateToPortrait, screen.AutorotateToPortraitUpsideDown, screen.AutorotateToLandscapeLeft, screen.AutorotateToLandscapeRight });
    }

    /// <summary>
    /// No device settings are registered on this host, so the query has nothing to read and must
    /// throw rather than guess an answer.
    /// </summary>
    [Fact]
    public void AutoRotationOnAPlatformWithoutTheSettingFails()
    {
        var host = new HeadlessHost();
        var rotation = host.Scene.CreateObject("Rotation").AddComponent<ScreenAutorotation>();
        Assert.Throws<PlatformNotSupportedException>(() => rotation.DeviceAutoRotationIsOn());
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("Effects", 7)]
    public void ASortingLayerIsPushedToTheMeshRenderer(string layer, int order)
    {
        var host = new HeadlessHost();
        // Built outside the scene so that the layer and order can be set before the component
        // comes alive; adding the object at the end is what triggers the push.
        var obj = new SceneObject("Mesh");
        var renderer = obj.AddComponent<MeshRenderer>();
        // Starting values that differ from both rows, so the final check cannot pass unless the
        // component really writes to the renderer.
        renderer.SortingLayerName = "Other";
        renderer.SortingOrder = 3;
        var sorting = obj.AddComponent<SortingLayer>();
        sorting.SortingLayerName = layer;
        sorting.SortingOrder = order;
        host.Scene.Add(obj);
        Assert.Equal(layer, renderer.SortingLayerName);
        Assert.Equal(order, renderer.SortingOrder);
    }

    /// <summary>
    /// The window must be exceeded, not just reached: 32 frames of 0.03125 s make exactly 1 s and
    /// write nothing, while the 33rd makes 1.03125 s and 33 / 1.03125 = 32 is written. Likewise 5
    /// frames of 0.25 s give 5 / 1.25 = 4.
    /// </summary>
    [Theory]
    // frame time (exact in binary), frames, text expected after them ("" = nothing written yet)
    [InlineData(0.03125f, 32, "")]
    [InlineData(0.03125f, 33, "32")]
    [InlineData(0.25f, 4, "")]
    [InlineData(0.25f, 5, "4")]
    public void TheFrameRateIsWrittenOnceTheWindowExceedsItsLength(float dt, int frames, string expected)
    {
        var host = new HeadlessHost(dt);
        var canvas = host.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var labelObj = host.Scene.CreateObject("Label", canvas.Transform);
        var label = labelObj.AddComponent<Label>();
        var fps = labelObj.AddComponent<FpsCounter>();
        fps.targetText = label;
        // Without this the counter hides its own object, as the next test shows.
        fps.startVisible = true;
        host.Step(frames);
        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// The object is hidden by the first frame, not on creation. Toggling is a direct call, so it
    /// also works while the object is inactive and receives no frames.
    /// </summary>
    [Fact]
    public void TheFrameRateDisplayStartsHiddenAndToggles()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Fps");
        var fps = obj.AddComponent<FpsCounter>();
        host.Step();
        Assert.False(obj.ActiveSelf);
        fps.ToggleVisibility();
        Assert.True(obj.ActiveSelf);
        fps.ToggleVisibility();
        Assert.False(obj.ActiveSelf);
    }

    /// <summary>
    /// With a countdown the resuming event comes first and the game stays paused until it has run
    /// out. With 0 the resumption happens inside the call that ends the pause, and no resuming
    /// event is raised.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "paused", "resuming", "resumed" })]
    [InlineData(0, new[] { "paused", "resumed" })]
    public void GoingToTheBackgroundAndBackPausesAndResumes(int countdown, string[] expected)
    {
        var host = new HeadlessHost(0.25f);
        var (pause, events) = MakePause(host, countdown);
        pause.StartGame();
        host.Runtime.SetPaused(true);
        Assert.True(pause.Paused);
        host.Runtime.SetPaused(false);
        if (countdown > 0)
        {
            Assert.True(pause.Resuming);
            Assert.Equal(3f, pause.ResumingRemainingTime, 3);
            // Six frames of 0.25 s take 1.5 s off the 3 s countdown.
            host.Step(6);
            Assert.Equal(1.5f, pause.ResumingRemainingTime, 3);
            host.Step(6);
            Assert.Equal(0f, pause.ResumingRemainingTime);
            // Reaching zero is not yet the end: after 12 frames the remaining time is 0 but the
            // game is still paused, and the 13th frame resumes it.
            Assert.True(pause.Paused);
            host.Step();
        }
        Assert.False(pause.Paused);
        Assert.Equal(expected, events);
    }

    /// <summary>
    /// StartGame is never called here, so the controller has nothing to pause and its listeners
    /// stay silent.
    /// </summary>
    [Fact]
    public void APauseBeforeAGameStartsRaisesNothing()
    {
        var host = new HeadlessHost();
        var (pause, events) = MakePause(host, 0);
        host.Runtime.SetPaused(true);
        host.Runtime.SetPaused(false);
        Assert.Empty(events);
    }

    [Fact]
    public void TheMainSceneStopsTheClockWhileTheWindowIsAwayDuringAMatch()
    {
        var host = new HeadlessHost();
        host.Runtime.Storage.SetDataFolderOverride(Path.Combine(Path.GetTempPath(), "armyrunner-pause-" + Guid.NewGuid().ToString("N")));
        var scene = GameScene.Build(host.Runtime);
        host.Step();
        host.Runtime.SetFocused(false);
        // No match is running yet, so losing the focus must leave the clock alone.
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
        host.Runtime.SetFocused(true);

        scene.Core.Go();
        host.Runtime.SetFocused(false);
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        host.Runtime.SetPaused(true);
        host.Runtime.SetFocused(true);
        // Focus is back but the application is still paused. Both causes have to be gone before
        // time runs again, and then it does so at once, without a countdown.
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        host.Runtime.SetPaused(false);
        Assert.Equal(1f, host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void AchievementRecordsStartEmpty()
    {
        var data = new AchievementsData();
        Assert.Empty(data.states);
        var state = new AchievementState { id = "first_win", progress = 1 };
        data.states.Add(state);
        // The slice drops the 10 characters of the opening {"states": and the final closing brace,
        // leaving just the array.
        Assert.Equal("[{\"id\":\"first_win\",\"progress\":1}]", JsonRecordSerializer.Serialize(data)[10..^1]);
    }

    /// <summary>
    /// Returns a controller that resumes by itself, with a list that records its events in the
    /// order they are raised. The listeners are attached before the first frame runs, and that
    /// frame lets the component start before a test sends it signals.
    /// </summary>
    private static (PauseController Pause, List<string> Events) MakePause(HeadlessHost host, int countdown)
    {
        var pause = host.Scene.CreateObject("Pause").AddComponent<PauseController>();
        pause.resumingCountdown = countdown;
        pause.autoResume = true;
        var events = new List<string>();
        pause.onGamePaused.AddListener(() => events.Add("paused"));
        pause.onGameResuming.AddListener(() => events.Add("resuming"));
        pause.onGameResumed.AddListener(() => events.Add("resumed"));
        host.Step();
        return (pause, events);
    }
}
