namespace ZORV.KestroToolkit.Achievements;

/// <summary>Progress of every achievement, as a saved record would hold it.</summary>
[Serializable]
public sealed class AchievementsData
{
    public List<AchievementState> states = new();
}
