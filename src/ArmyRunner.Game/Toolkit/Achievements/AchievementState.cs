namespace ZORV.KestroToolkit.Achievements;

/// <summary>Progress of one achievement.</summary>
[Serializable]
public sealed class AchievementState
{
    public string id = "";
    public int progress;
}
