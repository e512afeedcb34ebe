/*
 * Plays matches in the main scene and checks which progression events reach the analytics file,
 * and when analytics starts. The tests drive the match through the core object, forcing a defeat
 * or a win, and Events turns the file into short texts that can be compared in order. The file
 * only grows during a test, so a later check skips the entries already verified.
 */
using System.Text.Json;
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests.Services;

/// <summary>Progression events of real matches, read back from the analytics file.</summary>
public class AnalyticsEventsTests
{
    /// <summary>
    /// Gives one text per line of the file, as status, name and, where present, score: "start game"
    /// or "fail game 40". A file not yet written counts as no events.
    /// </summary>
    private static List<string> Events(ServicesFixture f)
    {
        string path = Path.Combine(f.Folder, "analytics", "events.ndjson");
        if (!File.Exists(path))
        {
            return [];
        }
        var result = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            string text = root.GetProperty("status").GetString() + " " + root.GetProperty("name").GetString();
            result.Add(root.TryGetProperty("score", out var score) ? text + " " + score.GetInt32() : text);
        }
        return result;
    }

    [Fact]
    public void AGameOverThenARevivedWinReportEachPartOfTheMatch()
    {
        using var f = new ServicesFixture();
        f.Host.Step();
        var core = f.Scene.Core;
        core.Go();
        f.Host.Step(30);
        core.scoreController!.Score = 40;
        // The largest possible damage ends the match whatever health the player has, and the
        // events must be in the file as soon as the call returns.
        core.CurrentPlayer!.character!.lifehandler!.TakeDamage(int.MaxValue);
        Assert.Equal(
            ["start level_1", "start game", "start level_1", "fail level_1 40", "fail game 40", "fail level_level_1 40"],
            Events(f));

        core.Revive();
        core.Go();
        core.scoreController!.Score = 120;
        // Raises the win event directly, so the player need not run to the end of the level.
        core.CurrentPlayer!.winHandler!.onWin.Invoke();
        var events = Events(f);
        Assert.Equal(
            ["start level_1", "start game", "start level_1", "complete level_1 120", "complete game 120", "complete level_level_1 120"],
            events.Skip(6));
        // The shell moved on to the next level, but the events name the level just played.
        Assert.Equal(1, f.Scene.App.GetPlayerLevel());
        // The defeat and the win after the revival each count as a finished game without an
        // advertisement.
        Assert.Equal(2, f.Services.Frequencies.CurrentNoAdsGames);
    }

    [Fact]
    public void TheFirstFrameStartsAnalyticsWithTheBuildVersionOffIos()
    {
        using var f = new ServicesFixture();
        Assert.False(f.Analytics.IsInitialized);
        f.Host.Step();
        Assert.True(f.Analytics.IsInitialized);
        Assert.False(f.Analytics.TrackingAuthorizationRequested);
        Assert.Matches(@"^\d+\.\d+$", f.Analytics.BuildVersion);
    }

    /// <summary>
    /// The platform is changed after the scene is built but before its first frame, which is when
    /// start-up reads it. Both the question and the start of analytics must fall within that single
    /// frame.
    /// </summary>
    [Fact]
    public void OnIosTheTrackingQuestionComesFirstAndAnyAnswerStartsAnalytics()
    {
        using var f = new ServicesFixture();
        f.Host.Runtime.Platform = RuntimePlatform.IPhonePlayer;
        f.Host.Step();
        Assert.True(f.Analytics.TrackingAuthorizationRequested);
        Assert.True(f.Analytics.IsInitialized);
    }
}
