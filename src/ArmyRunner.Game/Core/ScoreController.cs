using ArmyRunner.Engine;

/// <summary>The match score, with an event on every increment.</summary>
public sealed class ScoreController : CoreBehaviour
{
    public ScoreEvent onScore = new();

    public long Score { get; set; }

    public void Setup() => Score = 0;

    public void Reset() => Score = 0;

    public void IncScore(long inc, Transform? obj, ScoreType type)
    {
        Score += inc;
        onScore.Invoke(unchecked((int)inc), obj, type);
    }

    public enum ScoreType
    {
        DEFAULT_SCORE = 0,
    }

    /// <summary>Amount (low 32 bits), source and kind of one score increment.</summary>
    public sealed class ScoreEvent : SceneEvent<int, Transform?, ScoreType>
    {
    }
}
