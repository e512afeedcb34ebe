/// <summary>The English texts of the screens, each under the key the locale files use.</summary>
public static class UiText
{
    public const string Play = "PLAY";
    public const string Level = "LEVEL {0}";
    public const string Best = "BEST {0}";
    public const string Tutorial = "HOLD & DRAG TO DEPLOY";
    public const string Score = "SCORE";
    public const string GameOver = "GAME OVER";
    public const string ReviveQuestion = "CONTINUE?";
    public const string Revive = "REVIVE";
    public const string NoThanks = "No thanks";
    public const string Retry = "RETRY";
    public const string Menu = "MENU";
    public const string Victory = "VICTORY!";
    public const string LevelCleared = "LEVEL {0} CLEARED";
    public const string NewBest = "NEW BEST!";
    public const string Continue = "CONTINUE";
    public const string Title = "ARMY";
    public const string Subtitle = "RUNNER";
}
