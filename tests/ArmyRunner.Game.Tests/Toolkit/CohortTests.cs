/*
 * Covers how a player is put in a test cohort, how that choice is kept, and how features are
 * switched by it. The provider asks a delegate for a saved cohort first, draws one only if none is
 * found, and hands the draw to a second delegate for saving. The features controller then asks the
 * provider for the cohort and caches its answer per feature. Most tests replace storage with
 * lambdas and randomness with a fixed number; one builds the whole game scene and uses real
 * preferences on disk.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit.ABTests;

namespace ArmyRunner.Game.Tests.Toolkit;

/// <summary>Cohort draws, their keeping, and features switched per cohort.</summary>
public class CohortTests
{
    /// <summary>A generator whose NextDouble answers one fixed number.</summary>
    private sealed class FixedDouble(double value) : Random
    {
        /// <summary>
        /// The provider's draw reads its number through NextDouble, so overriding this one method
        /// decides the outcome.
        /// </summary>
        public override double NextDouble() => value;
    }

    /// <summary>
    /// Each cohort owns a slice as wide as the chance, Control first, and the upper bound belongs
    /// to the slice. With 0.25 the bounds are 0.25, 0.5 and 0.75: 0.3 lands in A, 0.7 in B, and 0.8
    /// lies past them all, so no cohort is chosen. With 0.5, Control and A already fill the range
    /// and B cannot be reached. With 0, only a draw of exactly 0.0 gives Control.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1, "Control")]
    [InlineData(0.25f, 0.25, "Control")]
    [InlineData(0.25f, 0.3, "A")]
    [InlineData(0.25f, 0.7, "B")]
    [InlineData(0.25f, 0.8, "")]
    [InlineData(0.5f, 0.5, "Control")]
    [InlineData(0.5f, 0.75, "A")]
    [InlineData(0.5f, 0.999, "A")]
    [InlineData(0f, 0.0, "Control")]
    [InlineData(0f, 0.01, "")]
    public void ADrawWalksTheRunningSumWithControlFirst(float chance, double r, string expected)
    {
        var host = new HeadlessHost();
        var def = new ABCohortsDef { cohortPercentageChance = chance, cohorts = ["A", "B"] };
        Assert.Equal(expected, ToolkitABCohortProvider.DrawRandomCohort(new FixedDouble(r), def));
        Assert.True(host.Log.Contains("Draw cohort result : " + expected));
    }

    [Fact]
    public void AvailableCohortsAlwaysStartWithControl()
    {
        Assert.Equal(["Control"], ToolkitABCohortProvider.GetAvailableCohorts(new ABCohortsDef()));
        Assert.Equal(["Control", "A", "B"], ToolkitABCohortProvider.GetAvailableCohorts(new ABCohortsDef { cohorts = ["A", "B"] }));
    }

    [Fact]
    public void ASavedCohortIsReturnedWithoutADrawAndKeptInMemory()
    {
        var host = new HeadlessHost();
        var provider = host.Scene.CreateObject("Cohorts").AddComponent<ToolkitABCohortProvider>();
        provider.cohortsDef = new ABCohortsDef { cohortPercentageChance = 0.5f, cohorts = ["A", "B"] };
        // With a chance of 0.5, a draw of 0.9 would give A, so an unwanted draw could not pass for
        // the saved B.
        provider.RandomSource = new FixedDouble(0.9);
        int reads = 0;
        var saved = new List<string>();
        provider.Setup(() => { reads++; return "B"; }, saved.Add);
        Assert.Equal("B", provider.GetPlayerCohort());
        Assert.Equal("B", provider.GetPlayerCohort());
        // Two calls but one read: after the first, the answer comes from the provider's memory.
        Assert.Equal(1, reads);
        Assert.Empty(saved);
        Assert.True(host.Log.Contains("Saved cohort was : B"));
        Assert.False(host.Log.Contains("Draw cohort result"));
    }

    [Fact]
    public void NothingSavedDrawsOnceAndSavesTheDraw()
    {
        var host = new HeadlessHost();
        var provider = host.Scene.CreateObject("Cohorts").AddComponent<ToolkitABCohortProvider>();
        provider.cohortsDef = new ABCohortsDef { cohortPercentageChance = 0.34f, cohorts = ["A", "B"] };
        // Control ends at 0.34 and A at 0.68, so 0.5 selects A.
        provider.RandomSource = new FixedDouble(0.5);
        var saved = new List<string>();
        provider.Setup(() => "", saved.Add);
        Assert.Equal("A", provider.GetPlayerCohort());
        Assert.Equal(["A"], saved);
        Assert.True(host.Log.Contains("New cohort A set"));
    }

    /// <summary>
    /// Both delegates come from Setup. Without the saving one, SetCurrentCohort logs an error and
    /// drops the value instead of holding it in memory, which is why the later read finds no cohort
    /// and logs its own error.
    /// </summary>
    [Fact]
    public void WithoutSetupTheProviderReportsAndKeepsItsCohortUnset()
    {
        var host = new HeadlessHost();
        var provider = host.Scene.CreateObject("Cohorts").AddComponent<ToolkitABCohortProvider>();
        provider.SetCurrentCohort("A");
        Assert.True(host.Log.Contains("Please call setup of ToolkitABCohortProvider with a valid set saveCohortDelegate", LogLevel.Error));
        Assert.Equal("", provider.GetPlayerCohort());
        Assert.True(host.Log.Contains("Please call setup of ToolkitABCohortProvider with a valid getSavedCohortDelegate", LogLevel.Error));
    }

    [Fact]
    public void TheMainSceneKeepsTheCohortInThePreferencesAcrossRuns()
    {
        // A unique folder keeps this run apart from real preferences and from other test runs; the
        // finally block removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "armyrunner-cohort-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first = RunOnce(folder, null);
            // The draw here is truly random, so the first run can only be checked against the
            // possible results; the second must repeat it.
            Assert.Contains(first, new[] { "Control", "A", "B", "" });
            string second = RunOnce(folder, "B");
            Assert.Equal(first, second);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        static string RunOnce(string folder, string? set)
        {
            var host = new HeadlessHost();
            // The folder is redirected before the scene is built, so that both runs read and write
            // the same temporary preferences.
            host.Runtime.Storage.SetDataFolderOverride(folder);
            var scene = GameScene.Build(host.Runtime);
            host.Step();
            var meta = scene.Services.Meta;
            Assert.Equal(["Control", "A", "B"], meta.GetAbTests());
            string cohort = meta.GetPlayerCohort();
            Assert.Equal(cohort, host.Runtime.Storage.Preferences.GetString("ZorvVantleAdapter_Current_Cohort"));
            if (set is not null)
            {
                // Setting a cohort also stores it, so the earlier one is put back before the run
                // ends and the two runs stay comparable.
                string before = cohort;
                meta.SetPlayerCohort(set);
                Assert.Equal(set, meta.GetPlayerCohort());
                meta.SetPlayerCohort(before);
            }
            return cohort;
        }
    }

    /// <summary>
    /// Entries for other cohorts are skipped and a later match overrides an earlier one:
    /// "A:true,A:false" leaves A off, while B matches nothing and keeps the default. A feature id
    /// missing from the definition counts as inactive.
    /// </summary>
    [Theory]
    // default, modifiers ("cohort:on" list), player's cohort, expected
    [InlineData(false, "A:true,A:false", "A", false)]
    [InlineData(false, "A:true,A:false", "B", false)]
    [InlineData(false, "A:true", "A", true)]
    [InlineData(false, "A:true", "B", false)]
    [InlineData(true, "B:false", "B", false)]
    [InlineData(true, "", "A", true)]
    public void AFeatureFollowsTheLastMatchingCohortEntry(bool defaultOn, string modifiers, string cohort, bool expected)
    {
        var (features, _) = MakeFeatures(defaultOn, modifiers, cohort);
        Assert.Equal(expected, features.IsFeatureActive("fast_stock"));
        Assert.False(features.IsFeatureActive("unknown"));
    }

    [Fact]
    public void AnswersAreCachedUntilClearedEvenWhenTheCohortChanges()
    {
        var (features, provider) = MakeFeatures(false, "A:true", "A");
        Assert.True(features.IsFeatureActive("fast_stock"));
        provider.SetCurrentCohort("B");
        Assert.True(features.IsFeatureActive("fast_stock"));
        // Bypassing the cache gives the fresh answer for B but does not store it: the cached value
        // read next is still true.
        Assert.False(features.IsFeatureActive("fast_stock", useCache: false));
        Assert.True(features.GetCachedValue("fast_stock"));
        features.ClearCache();
        Assert.Null(features.GetCachedValue("fast_stock"));
        Assert.False(features.IsFeatureActive("fast_stock"));
    }

    private static (ABFeaturesController Features, ToolkitABCohortProvider Provider) MakeFeatures(bool defaultOn, string modifiers, string cohort)
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("AB");
        var provider = obj.AddComponent<ToolkitABCohortProvider>();
        // Both lambdas capture this one variable, so a cohort set through the provider is what a
        // later read of the saved cohort returns.
        string stored = cohort;
        provider.Setup(() => stored, c => stored = c);
        var feature = new ABFeature { id = "fast_stock", defaultOn = defaultOn };
        // Removing empty entries lets a case have no modifiers; an empty entry would have no
        // second part to parse. List order is kept, since the last match decides.
        foreach (var entry in modifiers.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            feature.modifierCohort.Add(new ABCohortDef { cohort = parts[0], onModifier = bool.Parse(parts[1]) });
        }
        var features = obj.AddComponent<ABFeaturesController>();
        features.cohortProvider = provider;
        features.def = new ABFeaturesDef { features = [feature] };
        return (features, provider);
    }
}
