/*
 * Tests the locale loading from three sides: the shipped files, small JSON texts written in the
 * tests, and a whole scene built on a headless host. Loader tests read the resulting list and then
 * the host's log, because a bad file or entry shows up there as an error or warning and does not
 * stop the load. Scene tests set the data folder, and the device language where it matters, before
 * GameScene.Build, then step the host before they look at the result. English is expected at index
 * 0, and the other locales are compared with it.
 */
using System.Text.RegularExpressions;
using ArmyRunner.Engine;
using ZORV.KestroToolkit.Localization;
using ZORV.KestroToolkit.UI;

namespace ArmyRunner.Game.Tests.Content;

/// <summary>The game's locale files, their loader's handling of bad files, and the scene's language.</summary>
public sealed partial class LocaleFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case its
    /// own data folder and no saved state passes between them.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "armyrunner-locales-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that build no scene never hand this folder to a host, and Directory.Delete throws
        // on a missing path, so the check comes first.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Group 1 captures the digits alone and the rest up to the closing brace is skipped, so "{0}"
    /// and "{0:N0}" both give "0".
    /// </summary>
    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Collects the distinct placeholder numbers of a text. As a set it ignores order and repeats,
    /// so a translation may move "{1}" before "{0}" or use one twice and still match.
    /// </summary>
    private static SortedSet<string> Placeholders(string text)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Placeholder().Matches(text))
        {
            set.Add(m.Groups[1].Value);
        }
        return set;
    }

    [Fact]
    public void TheGameSpeaksEnglishFirstThenFrenchGermanAndSpanish()
    {
        // The loader is not given a host, yet its messages are read from host.Log below, so the
        // host has to exist before Load runs.
        var host = new HeadlessHost();
        var list = LocaleFiles.Load();
        Assert.Equal(
            new[] { SystemLanguage.English, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Spanish },
            list.locales.Select(l => l.language));
        Assert.Equal(new[] { "EN", "FR", "DE", "ES" }, list.locales.Select(l => l.languageCode));
        Assert.Equal("PLAY", LocalizationUtils.Localize(list.locales[0], "PLAY"));
        Assert.Equal("JOUER", LocalizationUtils.Localize(list.locales[1], "PLAY"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void EveryLocaleHasExactlyTheEnglishKeysWithTheSamePlaceholders()
    {
        var list = LocaleFiles.Load();
        var english = list.locales[0];
        foreach (var locale in list.locales.Skip(1))
        {
            // Both key lists are sorted ordinally because Assert.Equal compares them in sequence,
            // and the files may list their keys in different orders. This check also makes the
            // locale.keys[key] lookups below succeed for each English key.
            Assert.Equal(english.keys.Keys.Order(StringComparer.Ordinal), locale.keys.Keys.Order(StringComparer.Ordinal));
            foreach (var (key, text) in english.keys)
            {
                Assert.True(
                    Placeholders(text).SetEquals(Placeholders(locale.keys[key])),
                    $"{locale.languageCode} {key}: \"{locale.keys[key]}\" has other placeholders than \"{text}\"");
                Assert.False(string.IsNullOrWhiteSpace(locale.keys[key]), $"{locale.languageCode} {key} is empty");
            }
        }
    }

    /// <summary>
    /// Japanese and Unknown have no locale file, so their rows expect the English text as the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "JOUER")]
    [InlineData(SystemLanguage.English, "PLAY")]
    [InlineData(SystemLanguage.German, "SPIELEN")]
    [InlineData(SystemLanguage.Spanish, "JUGAR")]
    [InlineData(SystemLanguage.Japanese, "PLAY")]
    [InlineData(SystemLanguage.Unknown, "PLAY")]
    public void TheSceneSpeaksTheDeviceLanguage(SystemLanguage device, string play)
    {
        var host = new HeadlessHost(seed: 3);
        host.Runtime.Storage.SetDataFolderOverride(folder);
        // The device language is set before the scene is built, so the choice of locale made
        // during start-up already sees it.
        host.Runtime.SystemLanguage = device;
        var scene = GameScene.Build(host.Runtime);
        host.Step(2);
        Assert.Same(scene.Localization, LocalizationManager.Instance);
        Assert.Equal(play, scene.Localization.Localize("PLAY"));
    }

    [Fact]
    public void TheDebugOverlayGetsTheLanguageStripUntilTheManagerGoes()
    {
        var host = new HeadlessHost(seed: 3);
        host.Runtime.Storage.SetDataFolderOverride(folder);
        var scene = GameScene.Build(host.Runtime);
        host.Step(2);
        // Assert.Single proves there is one drawer and returns it. Its Target is the object the
        // delegate is bound to, which ties the drawer to this scene's localization manager.
        var drawer = Assert.Single(host.Runtime.DebugGuiDrawers);
        Assert.Same(scene.Localization, drawer.Target);
        host.Runtime.Destroy(scene.Localization.SceneObject);
        // The host runs one step after Destroy, so the manager's removal has been carried out
        // before the drawer list is read.
        host.Step();
        Assert.Empty(host.Runtime.DebugGuiDrawers);
    }

    [Fact]
    public void EveryKeyTheSceneAsksForIsInTheEnglishFile()
    {
        var host = new HeadlessHost(seed: 3);
        host.Runtime.Storage.SetDataFolderOverride(folder);
        var scene = GameScene.Build(host.Runtime);
        host.Step(2);
        var english = scene.Content.Locales.locales[0];
        // Gathers keys from two sources, the localized texts and the counters whose format string
        // is itself a key. Inactive objects are included so that screens not showing at start are
        // checked too.
        var asked = new List<string>();
        foreach (var text in scene.Root.GetComponentsInChildren<LocalizedText>(includeInactive: true))
        {
            if (!string.IsNullOrEmpty(text.key))
            {
                asked.Add(text.key);
            }
        }
        foreach (var counter in scene.Root.GetComponentsInChildren<UIIncrementableCounter>(includeInactive: true))
        {
            // A counter that is not localized uses strFormat as a plain format, so looking it up
            // as a key would report a false miss.
            if (counter.localized && !string.IsNullOrEmpty(counter.strFormat))
            {
                asked.Add(counter.strFormat);
            }
        }
        Assert.All(asked, key => Assert.True(english.keys.ContainsKey(key), $"\"{key}\" is not in locales/en.json"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Message.Contains("#", StringComparison.Ordinal) && e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The first three rows have valid JSON but an unusable language: an unknown name, a number
    /// written as text, and Unknown, which is a SystemLanguage member but is still refused. The
    /// last two fail earlier, on the shape of the root and on the JSON itself.
    /// </summary>
    [Theory]
    [InlineData("{ \"language\": \"Klingon\", \"texts\": {} }", "\"language\" must name a language")]
    [InlineData("{ \"language\": \"10\", \"texts\": {} }", "\"language\" must name a language")]
    [InlineData("{ \"language\": \"Unknown\", \"texts\": {} }", "\"language\" must name a language")]
    [InlineData("[1, 2]", "expected an object")]
    [InlineData("{ not json", "is not valid JSON")]
    public void ABadLocaleFileIsLeftOutAndTheOthersLoad(string bad, string message)
    {
        var host = new HeadlessHost();
        // The bad file stands between two good ones, so the test shows that loading carries on
        // after it. The "fr" text has no languageCode on purpose.
        var files = new Dictionary<string, string>
        {
            ["en"] = "{ \"language\": \"English\", \"languageCode\": \"EN\", \"texts\": { \"PLAY\": \"PLAY\" } }",
            ["xx"] = bad,
            ["fr"] = "{ \"language\": \"French\", \"texts\": { \"PLAY\": \"JOUER\" } }",
        };
        // GetValueOrDefault returns null for a code without an entry, which is how the reader
        // tells the loader that a file is missing.
        var list = LocaleFiles.Load("{ \"locales\": [\"en\", \"xx\", \"fr\"] }", code => files.GetValueOrDefault(code));
        Assert.Equal(new[] { SystemLanguage.English, SystemLanguage.French }, list.locales.Select(l => l.language));
        // With no languageCode in the file, the code is the file's name in upper case: "fr" gives
        // "FR".
        Assert.Equal("FR", list.locales[1].languageCode);
        Assert.Equal(1, host.Log.Count("locales/xx.json", LogLevel.Error));
        Assert.True(host.Log.Contains(message, LogLevel.Error));
    }

    [Fact]
    public void BadEntriesAreReportedOneByOneAndTheRestOfTheFileLoads()
    {
        var host = new HeadlessHost();
        // Holds one entry that is not a string and one repeated key. "N" is dropped with an error,
        // while the second "PLAY" gives a warning and the first text, "SPIELEN", stays. "OK" comes
        // after both and must still load.
        var locale = LocaleFiles.Parse(
            "{ \"language\": \"German\", \"texts\": { \"PLAY\": \"SPIELEN\", \"N\": 3, \"PLAY\": \"LOS\", \"OK\": \"OK\" } }",
            "de");
        Assert.NotNull(locale);
        Assert.Equal("SPIELEN", locale.keys["PLAY"]);
        Assert.Equal("OK", locale.keys["OK"]);
        Assert.False(locale.keys.ContainsKey("N"));
        Assert.Equal("DE", locale.languageCode);
        Assert.True(host.Log.Contains("the text of \"N\" is not a string", LogLevel.Error));
        Assert.True(host.Log.Contains("\"PLAY\" is given twice", LogLevel.Warning));
    }

    /// <summary>
    /// In the first row "en" loads and the other three entries give one error each. In the second,
    /// the list is a string and not an array, and in the third the text is not JSON, so each gives
    /// a single error and an empty list.
    /// </summary>
    [Theory]
    [InlineData("{ \"locales\": [\"en\", \"../secret\", 5, \"\"] }", 1, 3)]
    [InlineData("{ \"locales\": \"en\" }", 0, 1)]
    [InlineData("nope", 0, 1)]
    public void TheListNamesOnlyPlainFileNames(string listJson, int loaded, int errors)
    {
        var host = new HeadlessHost();
        var asked = new List<string>();
        var list = LocaleFiles.Load(listJson, code =>
        {
            // Records each name the loader asks for, so the test can show that "../secret" is
            // refused before any read and not merely after one fails.
            asked.Add(code);
            return "{ \"language\": \"English\", \"texts\": {} }";
        });
        Assert.Equal(loaded, list.locales.Count);
        Assert.DoesNotContain("../secret", asked);
        Assert.Equal(errors, host.Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void AMissingLocaleFileIsReported()
    {
        var host = new HeadlessHost();
        // The reader returns null for "it", which must be logged as an error while the English
        // locale still loads.
        var list = LocaleFiles.Load("{ \"locales\": [\"en\", \"it\"] }", code =>
            code == "en" ? "{ \"language\": \"English\", \"texts\": {} }" : null);
        Assert.Single(list.locales);
        Assert.True(host.Log.Contains("Locale file locales/it.json is missing", LogLevel.Error));
    }
}
