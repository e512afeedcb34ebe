/*
 * Looks up the store page for the running platform in a configured list and hands its address to
 * the runtime's URL opener. Static callers enter through TryOpenRating, which finds the scene's
 * instance and calls OpenRating; a missing instance, configuration or platform entry ends in an
 * error log.
 */
using ArmyRunner.Engine;

namespace ZORV.KestroToolkit;

/// <summary>Opens the store's rating page for the platform the app runs on. One per scene, reached through <see cref="UniqueInstance{T}.Instance"/>.</summary>
public sealed class RatingManager : UniqueInstance<RatingManager>
{
    public RatingConf? conf;

    public bool OpenRating()
    {
        var platform = Runtime.Platform;
        if (conf is not null)
        {
            foreach (var entry in conf.platformsConf)
            {
                if (entry.platform == platform)
                {
                    Runtime.UrlOpener.Open(entry.ratingUrl);
                    return true;
                }
            }
        }
        Log.Error("OpenRating called but no conf defined for current platform.", this);
        return false;
    }

    /// <summary>
    /// Drops OpenRating's result, so a caller that must know whether a page was found has to use
    /// the instance method.
    /// </summary>
    public static void TryOpenRating()
    {
        var instance = Instance;
        if (instance == null)
        {
            Log.Error("TryOpenRating but there is not RatingManager instance in the scene.");
            return;
        }
        instance!.OpenRating();
    }
}
