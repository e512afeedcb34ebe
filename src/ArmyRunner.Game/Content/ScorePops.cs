using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Vibration;

/// <summary>
/// Pops a little shower of gold where points are scored (where an enemy fell). A big score
/// (a brute or a giant) gets the big pop, which also shakes the view and asks for a strong
/// vibration. Lives on the match controller's object and listens to the score for the whole run.
/// </summary>
public sealed class ScorePops : Component
{
    /// <summary>Scores from this amount on are a big kill.</summary>
    public int bigScore = 50;

    public ScoreController? score;
    public FX? popFx;
    public FX? bigPopFx;

    public int Pops { get; private set; }

    public int BigPops { get; private set; }

    protected override void OnCreate()
    {
        if (score != null)
        {
            score.onScore.AddListener(OnScore);
        }
    }

    private void OnScore(int amount, Transform? source, ScoreController.ScoreType type)
    {
        _ = type;
        // The source is usually an enemy destroyed in this very frame: it compares equal to null
        // already, but its pose is still where it fell, which is where the gold goes.
        if (ReferenceEquals(source, null) || amount <= 0)
        {
            return;
        }
        if (amount >= bigScore)
        {
            BigPops++;
            FX.TryPlayInstance(bigPopFx, source.SceneObject, Transform.Parent != null ? Transform.Parent.SceneObject : null);
            VibrationManager.Vibrate(VibrationManager.VibrationType.BIG);
            return;
        }
        Pops++;
        FX.TryPlayInstance(popFx, source.SceneObject, Transform.Parent != null ? Transform.Parent.SceneObject : null);
    }
}
