using System.Globalization;
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit.ABTests;

/// <summary>
/// Draws the player's cohort from its definition the first time it is needed and keeps it
/// through the two callbacks its owner hands to <see cref="Setup"/>; once known in a run it is
/// answered from memory. Lives with the scene.
/// </summary>
public sealed class ToolkitABCohortProvider : IABCohortProvider
{
    public static string ControlCohortName = "Control";

    public ABCohortsDef? cohortsDef;

    private Func<string>? getSavedCohortDelegate;
    private Action<string>? saveCohortDelegate;
    private string? currentCohort;
    private Random random = new SeededRandom();

    /// <summary>The generator of the draws (tests give a scripted one).</summary>
    public Random RandomSource
    {
        get => random;
        set => random = value;
    }

    public void Setup(Func<string> getSavedCohortDelegate, Action<string> saveCohortDelegate)
    {
        this.getSavedCohortDelegate = getSavedCohortDelegate;
        this.saveCohortDelegate = saveCohortDelegate;
        currentCohort = null;
    }

    public override string GetPlayerCohort()
    {
        if (currentCohort is not null)
        {
            return currentCohort;
        }
        if (getSavedCohortDelegate is null)
        {
            Log.Error("Please call setup of ToolkitABCohortProvider with a valid getSavedCohortDelegate", this);
            return "";
        }
        currentCohort = getSavedCohortDelegate();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Saved cohort was : {0}", currentCohort), this);
        if (string.IsNullOrEmpty(currentCohort))
        {
            SetCurrentCohort(DrawRandomCohort(random, cohortsDef));
        }
        return currentCohort ?? "";
    }

    public void SetCurrentCohort(string cohort)
    {
        if (saveCohortDelegate is null)
        {
            Log.Error("Please call setup of ToolkitABCohortProvider with a valid set saveCohortDelegate", this);
            return;
        }
        currentCohort = cohort;
        saveCohortDelegate(cohort);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "New cohort {0} set", cohort), this);
    }

    /// <summary>
    /// One draw: a uniform number in [0, 1) against the running sum of the chance, "Control"
    /// first; the empty string when the chances do not add up to the number.
    /// </summary>
    public static string DrawRandomCohort(Random rand, ABCohortsDef? def)
    {
        double r = rand.NextDouble();
        double sum = 0.0;
        double chance = def is null ? 0.0 : def.cohortPercentageChance;
        string result = "";
        var available = GetAvailableCohorts(def);
        for (int i = 0; i < available.Count; i++)
        {
            sum += chance;
            if (r <= sum)
            {
                result = available[i];
                break;
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Draw cohort result : {0}", result));
        return result;
    }

    public static List<string> GetAvailableCohorts(ABCohortsDef? def)
    {
        var list = new List<string> { ControlCohortName };
        if (def is not null)
        {
            list.AddRange(def.cohorts);
        }
        return list;
    }

    public override List<string> GetAvailableCohorts() => GetAvailableCohorts(cohortsDef);
}
