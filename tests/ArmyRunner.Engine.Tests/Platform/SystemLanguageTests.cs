/*
 * Checks how a SystemLanguage is derived from three kinds of input: a locale or language code, the
 * locale environment variables, and a .NET culture. FromCode is tested on its own with a table of
 * spellings, FromEnvironment with a lookup function in place of the real environment, and
 * FromCulture with named cultures and the invariant one. Input that names no known language gives
 * Unknown instead of an exception.
 */
using System.Globalization;
using ArmyRunner.Engine;

namespace ArmyRunner.Engine.Tests.Platform;

/// <summary>The device language from the locale variables, culture names and language codes.</summary>
public sealed class SystemLanguageTests
{
    /// <summary>
    /// Encoding, modifier, letter case and the choice of "_" or "-" do not matter, and the region
    /// is ignored for most codes: de_AT.UTF-8@euro is German. Chinese is the exception, where CN
    /// gives Simplified and TW or the script tag Hant gives Traditional.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("de_AT.UTF-8@euro", SystemLanguage.German)]
    [InlineData("es", SystemLanguage.Spanish)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("PT_br", SystemLanguage.Portuguese)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("French", SystemLanguage.French)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("  ", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    [InlineData("42", SystemLanguage.Unknown)]
    public void CodesMapToLanguages(string? code, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCode(code));

    // LC_ALL overrides LC_MESSAGES, which overrides LANG; an empty variable counts as unset.
    [Theory]
    [InlineData("de_DE.UTF-8", "fr_FR", "es_ES", SystemLanguage.German)]
    [InlineData(null, "fr_FR", "es_ES", SystemLanguage.French)]
    [InlineData("", "", "es_ES", SystemLanguage.Spanish)]
    [InlineData(null, null, null, SystemLanguage.Unknown)]
    [InlineData("C", null, "fr_FR.UTF-8", SystemLanguage.Unknown)]
    public void TheFirstSetLocaleVariableDecides(string? all, string? messages, string? lang, SystemLanguage expected)
    {
        // A null entry plays an unset variable. "C" counts as set, so it ends the search with
        // Unknown even though LANG names French.
        var vars = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, SystemLanguages.FromEnvironment(name => vars.GetValueOrDefault(name)));
    }

    [Theory]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    public void CulturesMapToLanguages(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// The invariant culture belongs to no language, so there is nothing to map.
    /// </summary>
    [Fact]
    public void TheInvariantCultureIsUnknown() =>
        Assert.Equal(SystemLanguage.Unknown, SystemLanguages.FromCulture(CultureInfo.InvariantCulture));

    [Fact]
    public void AHostMaySetTheLanguageOfItsEngine()
    {
        var runtime = new EngineRuntime { SystemLanguage = SystemLanguage.Spanish };
        Assert.Equal(SystemLanguage.Spanish, runtime.SystemLanguage);
        // Pins the numeric value, so inserting or reordering enum members ahead of Unknown fails
        // here.
        Assert.Equal(42, (int)SystemLanguage.Unknown);
    }
}
