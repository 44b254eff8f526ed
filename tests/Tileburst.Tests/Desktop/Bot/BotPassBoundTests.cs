using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>
/// A cascade that reaches the board's pass bound settles with its last runs standing, flagged, until
/// the next match: that is the game's rule for few colours, not a fault for the bots to report.
/// </summary>
public sealed class BotPassBoundTests
{
    [Fact]
    public void Runs_left_by_a_cascade_at_the_pass_bound_are_no_violation_for_either_bot()
    {
        // Two colours: nearly every refill lines a run up, so most cascades end at the bound.
        var level = MakeLevel(9, 9, "RB", counter: 200);

        using var host = new HeadlessHost(seed: 3);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [level] }));
        var bot = new GameBot(host, 0, seed: 3);
        bot.Play(8, 1);
        Assert.True(bot.Passes >= Board.MaxPassesPerCascade, $"only {bot.Passes} passes: the bound was not reached");
        Assert.True(bot.Violations == 0, string.Join("\n", bot.ViolationLog));

        using var chaosHost = new HeadlessHost(seed: 3);
        TileburstGame.Install(chaosHost.Engine, GameContent.FromWorld(new World { levels = [level] }));
        var chaos = new ChaosBot(chaosHost, 0, seed: 3);
        chaos.Play(6_000, int.MaxValue, 1);
        Assert.True(chaos.Passes >= Board.MaxPassesPerCascade, $"only {chaos.Passes} passes: the bound was not reached");
        Assert.True(chaos.Violations == 0, string.Join("\n", chaos.ViolationLog));
    }
}
