/// <summary>The locale keys of the screens' texts (assets/locales/*.json; the _FMT ones take the number as {0}).</summary>
public static class UiText
{
    public const string Play = "PLAY";
    /// <summary>
    /// Used as a counter's format: UiKit.Counter then turns on its localized flag and the counter
    /// supplies the number. UiKit.Localize only hands over the key, with no number for {0}.
    /// </summary>
    public const string Level = "LEVEL_FMT";
    public const string Best = "BEST_SCORE_FMT";
    public const string Version = "VERSION_FMT";
    public const string Tutorial = "HINT_DRAG";
    public const string Score = "SCORE";
    public const string GameOver = "GAME_OVER";
    public const string ReviveQuestion = "REVIVE_QUESTION";
    public const string ReviveOffer = "REVIVE_OFFER";
    public const string Revive = "REVIVE";
    public const string NoThanks = "NO_THANKS";
    public const string Retry = "RETRY";
    public const string Menu = "MENU";
    public const string Victory = "VICTORY";
    public const string LevelCleared = "LEVEL_CLEARED_FMT";
    public const string NewBest = "NEW_BEST";
    public const string Continue = "CONTINUE";
    public const string MultiplyOffer = "MULTIPLY_OFFER";
    /// <summary>
    /// Goes to the counter on the multiply button, which is built with a null text key so that no
    /// LocalizedText also writes that label.
    /// </summary>
    public const string MultiplyCoins = "MULTIPLY_COINS_FMT";
    public const string Title = "TITLE_TOP";
    public const string Subtitle = "TITLE_BOTTOM";
}
