/*
 * Runs argument lists through CommandLine.Parse and compares the language and the error text it
 * returns. Problems come back as text in the options rather than as exceptions.
 */
using ArmyRunner.Engine;

namespace ArmyRunner.Game.Tests;

/// <summary>The executable's --lang option: a known code picks the language, anything else is a one-line error.</summary>
public sealed class CommandLineLanguageTests
{
    /// <summary>
    /// A locale such as de_DE.UTF-8 counts as its language. Without the option both results are
    /// null, and a bad or missing value leaves the language null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lang", "fr" }, SystemLanguage.French, null)]
    [InlineData(new[] { "--headless", "--lang", "de_DE.UTF-8" }, SystemLanguage.German, null)]
    [InlineData(new[] { "--lang", "es" }, SystemLanguage.Spanish, null)]
    [InlineData(new[] { "--headless" }, null, null)]
    [InlineData(new[] { "--lang", "xx" }, null, "--lang expects a language code such as en, fr, de or es, got 'xx'")]
    [InlineData(new[] { "--lang" }, null, "--lang needs a value")]
    public void TheLanguageOptionIsParsed(string[] args, SystemLanguage? language, string? error)
    {
        var options = CommandLine.Parse(args);
        Assert.Equal(language, options.Language);
        Assert.Equal(error, options.Error);
    }
}
