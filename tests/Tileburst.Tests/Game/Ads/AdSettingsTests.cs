/*
 * Checks how AdSettings.Load treats a missing, a good and a bad file, and where DefaultPath looks
 * for it. Write puts a test's JSON under the expected name in a temporary folder, and the Log
 * passed to each load shows whether the outcome was silent or reported.
 */
using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Ads;

public sealed class AdSettingsTests : IDisposable
{
    private readonly TempDirectory folder = new();
    private readonly Log log = new();

    public void Dispose() => folder.Dispose();

    private string Write(string json)
    {
        var path = folder.File(AdSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_silently()
    {
        // Same and not Equal: the shared Default instance itself is expected, not a copy with
        // equal values.
        Assert.Same(AdSettings.Default, AdSettings.Load(folder.File(AdSettings.FileName), log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_file_sets_the_fields_it_names_and_leaves_the_rest_at_their_defaults()
    {
        // The text also holds a comment and a trailing comma, which strict JSON forbids, and the
        // load must accept both without logging.
        var path = Write("""
            {
              // The maker's account.
              "applicationId": "maker~app",
              "bannerAdUnitId": "maker/banner",
              "enabled": false,
            }
            """);

        var settings = AdSettings.Load(path, log);

        // Compared by value with Default changed in three fields, so any other field that moved
        // would fail the test.
        Assert.Equal(AdSettings.Default with { ApplicationId = "maker~app", BannerAdUnitId = "maker/banner", Enabled = false }, settings);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A bad field rejects the whole file. "applicationID" differs from the real name only in the
    /// case of its last letter, so names are case-sensitive and unknown ones are refused; a field
    /// given twice is refused even though both values are valid.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("""{ "applicationId": 5 }""")]
    [InlineData("""{ "applicationId": null }""")]
    [InlineData("""{ "bannerAdUnitId": "  " }""")]
    [InlineData("""{ "enabled": "no" }""")]
    [InlineData("""{ "applicationID": "typo" }""")]
    [InlineData("""{ "enabled": true, "enabled": false }""")]
    public void A_bad_file_gives_the_defaults_and_one_line_naming_it(string json)
    {
        var path = Write(json);

        Assert.Same(AdSettings.Default, AdSettings.Load(path, log));

        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
    }

    [Fact]
    public void The_file_lives_beside_the_preferences_or_else_in_the_data_directory()
    {
        // This folder is not created: only paths are worked out here, and nothing is read.
        var config = Path.Combine(folder.Path, "config");
        var withPreferences = new GameEngine(new EngineOptions { DataDirectory = folder.Path, PreferencesPath = Path.Combine(config, "preferences.json") });
        var without = new GameEngine(new EngineOptions { DataDirectory = folder.Path });

        Assert.Equal(Path.Combine(config, AdSettings.FileName), AdSettings.DefaultPath(withPreferences));
        Assert.Equal(Path.Combine(folder.Path, AdSettings.FileName), AdSettings.DefaultPath(without));
    }
}
