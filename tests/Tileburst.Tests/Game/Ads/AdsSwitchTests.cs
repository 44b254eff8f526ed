/*
 * Runs the whole game headless under four combinations of the host's switch and the content of
 * ads.json, and checks that ad components exist only when neither side says no. Each run goes
 * through the menu and then into a level, so one row covers both scenes. The settings file has to
 * be in place before Install is handed its path, and a few frames pass after each scene change
 * before anything is looked up.
 */
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Game.Ads;

namespace Tileburst.Tests.Game.Ads;

/// <summary>Ads switched off on the host or in ads.json: the scenes carry no ad component and nothing is requested.</summary>
public sealed class AdsSwitchTests
{
    [Theory]
    [InlineData(false, null, false)]
    [InlineData(true, """{ "enabled": false }""", false)]
    [InlineData(false, """{ "enabled": true }""", false)]
    [InlineData(true, null, true)]
    public void Ads_run_only_when_both_the_host_and_the_settings_allow_them(bool hostAllows, string? settingsFile, bool adsRun)
    {
        using var host = new HeadlessHost();
        var settingsPath = Path.Combine(host.DataDirectory, AdSettings.FileName);
        // A null row writes no file, so the last row shows that a missing ads.json counts as
        // permission.
        if (settingsFile is not null) File.WriteAllText(settingsPath, settingsFile);
        TileburstGame.Install(host.Engine, new GameSetup
        {
            AdsEnabled = hostAllows,
            AdSettingsPath = settingsPath,
            AdLayerOptions = new AdLayerOptions { LoadDelay = 0 },
        });
        try
        {
            host.Engine.LoadScene(TileburstGame.MenuSceneName);
            host.Frames(3);
            Assert.Equal(adsRun, host.Engine.FindSingle<AdsManager>() is not null);
            Assert.Equal(adsRun, host.Engine.FindSingle<AdOverlay>() is { ShownBanner: not null });

            TileburstGame.StartLevel(host.Engine, 0);
            host.Frames(3);
            Assert.Equal(adsRun, host.Engine.FindSingle<AdOverlay>() is not null);
            Assert.Equal(adsRun, AdHarness.FindIn(host.Engine.CurrentScene!.Roots, "Bonus video Button") is not null);
        }
        finally
        {
            // Ends the layer's thread when there is one, as a host's shutdown does.
            host.Engine.Shutdown();
        }
        // Missing or well-formed settings must not be mentioned in the log. Checking after the
        // shutdown covers the lines written during it too.
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains(AdSettings.FileName, StringComparison.Ordinal));
    }
}
