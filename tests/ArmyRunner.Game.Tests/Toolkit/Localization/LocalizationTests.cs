/*
 * Exercises text lookup by key, the choice of a locale, formatted texts, and the components that
 * show them. A test builds a LocalizationManager through the helper with a pretended device
 * language, then reads texts from it or from labels that listen to its OnLangChanged event. The
 * two locale tables are static and shared by the tests, so they must not be altered; the host is
 * not, as xUnit creates a new instance of the class for every test case.
 */
using ArmyRunner.Engine;
using ZORV.KestroToolkit;
using ZORV.KestroToolkit.Localization;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.Toolkit.Localization;

/// <summary>The lookup rule, the choice of locale from the device language, formats and labels.</summary>
public sealed class LocalizationTests
{
    private readonly HeadlessHost host = new();

    private static LocaleDef Locale(SystemLanguage language, string code, params (string Key, string Text)[] texts)
    {
        var locale = new LocaleDef { name = code, language = language, languageCode = code };
        foreach (var (key, text) in texts)
        {
            locale.keys[key] = text;
        }
        return locale;
    }

    /// <summary>
    /// ONLY_ONE asks for a second argument on purpose, so that formatting it with a single argument
    /// fails.
    /// </summary>
    private static readonly LocaleDef English = Locale(SystemLanguage.English, "EN", ("PLAY", "PLAY"), ("SCORE", "{0} pts"), ("ONLY_ONE", "{1}"));
    private static readonly LocaleDef French = Locale(SystemLanguage.French, "FR", ("PLAY", "JOUER"), ("SCORE", "{0} pts"));

    private LocalizationManager Manager(SystemLanguage device, bool autoSet, params LocaleDef[] locales)
    {
        host.Runtime.SystemLanguage = device;
        var obj = host.Scene.CreateObject("Localization");
        // The object is switched off while the manager is added and filled, so its start-up runs
        // on reactivation, with the locale list and autoSetLang already in place. Adding it to an
        // active object would start it without them.
        obj.SetActive(false);
        var manager = obj.AddComponent<LocalizationManager>();
        manager.localesList = new LocalesList { locales = new List<LocaleDef>(locales) };
        manager.autoSetLang = autoSet;
        obj.SetActive(true);
        return manager;
    }

    /// <summary>
    /// A key that is not found comes back between # marks, which makes it visible on screen;
    /// matching is case-sensitive, so "play" misses "PLAY". A null or empty key gives empty text,
    /// not marks.
    /// </summary>
    [Theory]
    [InlineData("PLAY", "PLAY")]
    [InlineData("MISSING", "#MISSING#")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("play", "#play#")]
    public void LookupInALocale(string? key, string expected) =>
        Assert.Equal(expected, LocalizationUtils.Localize(English, key));

    /// <summary>
    /// Five marks stand for a missing locale, as distinct from a missing key, but a null or empty
    /// key is still answered with empty text.
    /// </summary>
    [Theory]
    [InlineData("PLAY", "#####")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void LookupWithoutALocale(string? key, string expected) =>
        Assert.Equal(expected, LocalizationUtils.Localize(null, key));

    /// <summary>
    /// A locale whose dictionary is null behaves like one that lacks the key and does not throw.
    /// </summary>
    [Fact]
    public void ALocaleWithoutADictionaryShowsTheKeyBetweenMarks()
    {
        var bare = new LocaleDef { keys = null! };
        Assert.Equal("#PLAY#", LocalizationUtils.Localize(bare, "PLAY"));
    }

    [Fact]
    public void TheDeviceLanguageWinsOverTheOrderOfTheList()
    {
        var manager = Manager(SystemLanguage.French, true, English, French);
        Assert.Same(French, manager.CurrentLocale);
        Assert.Equal("JOUER", manager.Localize("PLAY"));
        Assert.False(host.Log.Contains("No specific locale"));
    }

    /// <summary>
    /// German is not served, so the first entry in the list, here French, is taken. The log text is
    /// matched exactly, including the missing space before "German".
    /// </summary>
    [Fact]
    public void AnUnservedLanguageFallsBackToTheFirstLocaleAndSaysSo()
    {
        var manager = Manager(SystemLanguage.German, true, French, English);
        Assert.Same(French, manager.CurrentLocale);
        Assert.Equal(1, host.Log.Count("No specific locale found for languageGerman. Using default : French", LogLevel.Info));
    }

    [Fact]
    public void UnknownMeansTheDeviceLanguageAndEachChoiceIsAnnounced()
    {
        var manager = Manager(SystemLanguage.French, false, English, French);
        // With autoSetLang off, nothing is chosen until SetLanguage is called.
        Assert.Null(manager.CurrentLocale);
        int raised = 0;
        manager.OnLangChanged.AddListener(() => raised++);
        // Unknown is resolved to the device language, French here, and raises the event just as
        // the explicit choice of English does: two in total.
        manager.SetLanguage(SystemLanguage.Unknown);
        Assert.Same(French, manager.CurrentLocale);
        manager.SetLanguage(SystemLanguage.English);
        Assert.Same(English, manager.CurrentLocale);
        Assert.Equal(2, raised);
    }

    [Fact]
    public void AnEmptyListIsAnErrorAndLeavesNoLocale()
    {
        var manager = Manager(SystemLanguage.English, true);
        int raised = 0;
        manager.OnLangChanged.AddListener(() => raised++);
        manager.SetLanguage(SystemLanguage.English);
        Assert.Null(manager.CurrentLocale);
        Assert.Equal(0, raised);
        // One error comes from the automatic choice at start-up and one from the explicit call.
        // Neither raises the event, as no locale was set.
        Assert.Equal(2, host.Log.Count("No locale defined", LogLevel.Error));
        Assert.Equal("#####", manager.Localize("PLAY"));
    }

    /// <summary>
    /// With one argument, "{0} pts" becomes "3 pts", while "{1}" has no matching argument, so the
    /// raw text is returned with a warning. A missing key gives "#MISSING#", which holds no
    /// placeholder and therefore formats without complaint.
    /// </summary>
    [Theory]
    [InlineData("SCORE", new object[] { 3 }, "3 pts", false)]
    [InlineData("ONLY_ONE", new object[] { 3 }, "{1}", true)]
    [InlineData("MISSING", new object[] { 3 }, "#MISSING#", false)]
    public void FormatsSubstituteOrWarnAndReturnTheRawText(string key, object[] args, string expected, bool warns)
    {
        var manager = Manager(SystemLanguage.English, true, English);
        Assert.Equal(expected, manager.LocalizeFormat(key, args));
        Assert.Equal(warns ? 1 : 0, host.Log.Count("Locale key " + key + " does not match the required format", LogLevel.Warning));
    }

    [Fact]
    public void ALocalizedLabelFollowsItsKeyAndEveryLanguageChange()
    {
        var manager = Manager(SystemLanguage.English, true, English, French);
        var obj = host.Scene.CreateObject("Play");
        var label = obj.AddComponent<Label>();
        obj.AddComponent<TextWrapper>();
        var localized = obj.AddComponent<LocalizedText>();
        localized.key = "PLAY";
        // The key is assigned after the component was added, so a frame is run for the label to
        // pick it up. Later changes of language or key reach the text at once, without a step.
        host.Step();
        Assert.Equal("PLAY", label.Text);
        manager.SetLanguage(SystemLanguage.French);
        Assert.Equal("JOUER", label.Text);
        localized.ChangeKey("SCORE");
        // The label shows the text as stored; placeholders are not filled in here.
        Assert.Equal("{0} pts", label.Text);
        localized.ChangeKey("");
        Assert.Equal("", label.Text);
        localized.ChangeKey("NOPE");
        Assert.Equal("#NOPE#", label.Text);
        French.Test();
        Assert.Same(French, manager.CurrentLocale);
    }

    [Fact]
    public void ADestroyedLabelStopsListening()
    {
        var manager = Manager(SystemLanguage.English, true, English, French);
        // Listeners are counted relative to this number, so the test does not depend on what else
        // may be subscribed.
        int before = manager.OnLangChanged.ListenerCount;
        var obj = host.Scene.CreateObject("Play");
        obj.AddComponent<Label>();
        obj.AddComponent<TextWrapper>();
        obj.AddComponent<LocalizedText>().key = "PLAY";
        host.Step();
        Assert.Equal(before + 1, manager.OnLangChanged.ListenerCount);
        host.Runtime.Destroy(obj);
        host.Step();
        Assert.Equal(before, manager.OnLangChanged.ListenerCount);
        // Raising the event again after the destruction would surface a leftover listener as a
        // logged exception.
        manager.SetLanguage(SystemLanguage.French);
        Assert.False(host.Log.Contains("Exception"));
    }

    /// <summary>
    /// With localized on, strFormat is a key and not a format: SCORE yields "{0} pts" and 12 gives
    /// "12 pts". An unknown key yields "#GONE#", which has no placeholder, so the number does not
    /// appear.
    /// </summary>
    [Fact]
    public void ALocalizedCounterUsesTheTextOfItsKeyAsTheFormat()
    {
        Manager(SystemLanguage.French, true, English, French);
        var obj = host.Scene.CreateObject("Score");
        var label = obj.AddComponent<Label>();
        var counter = obj.AddComponent<UIIncrementableCounter>();
        counter.text = obj.AddComponent<TextWrapper>();
        counter.localized = true;
        counter.strFormat = "SCORE";
        counter.Init(12);
        Assert.Equal("12 pts", label.Text);
        counter.strFormat = "GONE";
        counter.Init(1);
        Assert.Equal("#GONE#", label.Text);
    }

    [Fact]
    public void TheDebugStripOffersOneButtonPerLocaleAndPicksItsLanguage()
    {
        var manager = Manager(SystemLanguage.English, true, English, French);
        // The fake reports FR as pressed while the strip is drawn; the row is still closed
        // afterwards, as the final "end" shows.
        var gui = new RecordingGui { press = "FR" };
        manager.DrawDebug(gui);
        Assert.Equal(new[] { "row Box", "label Lang :", "button EN", "button FR", "end" }, gui.calls);
        Assert.Same(French, manager.CurrentLocale);
    }

    /// <summary>
    /// Stands in for the debug interface: it logs calls in order and answers true for the button
    /// whose caption equals press. With press left null, no captioned button counts as pressed.
    /// </summary>
    private sealed class RecordingGui : IDebugGui
    {
        public readonly List<string> calls = new();
        public string? press;

        public void BeginHorizontal(string style) => calls.Add("row " + style);

        public void EndHorizontal() => calls.Add("end");

        public void Label(string text) => calls.Add("label " + text);

        public bool Button(string caption)
        {
            calls.Add("button " + caption);
            return caption == press;
        }
    }
}
