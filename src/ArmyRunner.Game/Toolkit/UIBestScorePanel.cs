using System.Numerics;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>A panel showing a best score over a point of the world (a record marker along the track). Lives with its panel.</summary>
public sealed class UIBestScorePanel : Component
{
    [Authored]
    internal UIIncrementableCounter? scoreCounter;

    /// <summary>Places the panel over <paramref name="position"/> and shows <paramref name="score"/> at once.</summary>
    public void Setup(Vector3 position, int score)
    {
        var rect = GetComponent<RectTransform>();
        if (rect != null)
        {
            UIUtils.AlignToWorldPosition(position, rect);
        }
        else
        {
            Transform.Position = position;
        }
        if (scoreCounter != null)
        {
            scoreCounter.Init(score);
        }
    }
}
