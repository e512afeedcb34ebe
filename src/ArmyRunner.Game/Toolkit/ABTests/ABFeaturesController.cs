/*
 * Resolves a feature id to on or off and remembers the result. IsFeatureActive looks in the
 * features dictionary first and otherwise calls CheckFeatureActiveInternal, which starts from the
 * feature's default and lets entries for the player's cohort override it. A missing def or unknown
 * id gives false, which is stored like other answers, so a def assigned later shows for that id
 * only after ClearCache or with useCache false.
 */
namespace ZORV.KestroToolkit.ABTests;

/// <summary>
/// Answers whether a feature is on for the player's cohort, from its definition, and keeps each
/// answer until <see cref="ClearCache"/> (a later cohort change does not clear it). One per scene.
/// </summary>
public sealed class ABFeaturesController : UniqueInstance<ABFeaturesController>
{
    public IABCohortProvider? cohortProvider;
    public ABFeaturesDef? def;

    private readonly Dictionary<string, bool> features = new(StringComparer.Ordinal);

    public bool IsFeatureActive(string id, bool useCache = true)
    {
        if (!useCache)
        {
            return CheckFeatureActiveInternal(id);
        }
        // A stored false also matches this pattern, since only null means not cached.
        if (GetCachedValue(id) is { } cached)
        {
            return cached;
        }
        bool value = CheckFeatureActiveInternal(id);
        CacheValue(id, value);
        return value;
    }

    public bool? GetCachedValue(string id) => features.TryGetValue(id, out bool value) ? value : null;

    public void CacheValue(string id, bool value) => features[id] = value;

    public void ClearCache() => features.Clear();

    public bool CheckFeatureActiveInternal(string id)
    {
        if (def is null)
        {
            return false;
        }
        ABFeature? feature = null;
        // With duplicate ids the first entry wins.
        foreach (var candidate in def.features)
        {
            if (string.Equals(candidate.id, id, StringComparison.Ordinal))
            {
                feature = candidate;
                break;
            }
        }
        if (feature is null)
        {
            return false;
        }
        bool state = feature.defaultOn;
        // There is no break, so later matches overwrite earlier ones: a default of false with two
        // entries for the player's cohort, true then false, ends as false.
        foreach (var entry in feature.modifierCohort)
        {
            if (CohortIs(entry.cohort))
            {
                state = entry.onModifier;
            }
        }
        return state;
    }

    public bool CohortIs(string value)
        => cohortProvider != null && string.Equals(cohortProvider!.GetPlayerCohort(), value, StringComparison.Ordinal);
}
