using ArmyRunner.Engine;
using ZORV.KestroToolkit.UI;

/// <summary>
/// The in-match HUD: level, running score, the soldier stock and the section progress strip,
/// kept along the top edge so the track ahead stays clear. Shown when a match starts or resumes.
/// Lives with the UI root.
/// </summary>
public sealed class UICoreGame : UIMenu
{
    public UIIncrementableCounter? level;
    public UIIncrementableCounter? score;
    public UIStock? stock;

    /// <summary>The section progress strip (scene wiring: set up here, rebuilt at each show).</summary>
    public UILevelSectionsProgression? sections;

    public override void OnSetup()
    {
        var match = appController != null ? appController.coreGame : null;
        if (match != null && match.scoreController != null)
        {
            match.scoreController.onScore.AddListener(OnScore);
        }
        if (sections != null && appController != null)
        {
            sections.Setup(appController);
        }
    }

    public override void Show()
    {
        base.Show();
        if (appController == null)
        {
            return;
        }
        if (level != null)
        {
            level.SetTargetValue(appController.GetPlayerLevel() + 1);
        }
        if (score != null)
        {
            // 0 for a new match; after a revive the match goes on with the score it had.
            var match = appController.coreGame;
            score.Init(match != null && match.scoreController != null ? match.scoreController.Score : 0);
        }
        var player = appController.coreGame != null ? appController.coreGame.CurrentPlayer : null;
        if (stock != null && player != null && player.stock != null)
        {
            stock.Setup(player.stock);
        }
        if (sections != null)
        {
            sections.InitSections();
        }
    }

    public void OnScore(int s, Transform? obj, ScoreController.ScoreType type)
    {
        var match = appController != null ? appController.coreGame : null;
        if (score != null && match != null && match.scoreController != null)
        {
            score.SetTargetValue(match.scoreController.Score);
        }
    }
}
