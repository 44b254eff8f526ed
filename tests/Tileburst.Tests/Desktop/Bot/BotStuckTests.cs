using Tileburst.Desktop.Bot;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Desktop.Bot;

/// <summary>A game that gets nowhere is ended, counted as stuck and reported with its board.</summary>
public sealed class BotStuckTests
{
    public static TheoryData<string, Level> Hopeless => new()
    {
        // Every piece locked: the bot finds no swipe at all and the move counter never moves.
        { "every cell locked", MakeLevel(3, 3, layout: AllCells(3, 3, TileKind.Lock), counter: 10) },
        // Swipes are taken, but no run of three fits on the board, so none of them ever counts.
        { "no run fits", MakeLevel(2, 2, counter: 10) },
    };

    [Theory]
    [MemberData(nameof(Hopeless))]
    public void A_game_without_progress_ends_as_stuck_with_its_board_reported(string why, Level level)
    {
        using var host = new HeadlessHost(seed: 4);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [level] }));
        var bot = new GameBot(host, 0, seed: 4);

        // No bound on moves: only the bot's own judgement can end this game.
        bot.Play(int.MaxValue, 1);

        var game = Assert.Single(bot.Games);
        Assert.True(game.Result == "stuck", $"{why}: the game ended {game.Result}");
        Assert.Equal(1, bot.Stuck);
        Assert.True(bot.Violations >= 1, why);
        var report = Assert.Single(bot.ViolationLog, l => l.Contains("stuck"));
        Assert.Contains(GameBot.Picture(host.Engine.FindSingle<Board>()!), report);
        Assert.True(host.Engine.Time.Now < GameBot.StuckSeconds + GameBot.SettleSeconds + 60, $"{why}: gave up only after {host.Engine.Time.Now:0} simulated seconds");
    }

    [Fact]
    public void Without_a_bound_on_games_a_run_of_games_that_never_move_stops()
    {
        using var host = new HeadlessHost(seed: 2);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [MakeLevel(3, 3, layout: AllCells(3, 3, TileKind.Lock))] }));
        var bot = new GameBot(host, 0, seed: 2);

        bot.Play(500, int.MaxValue);

        Assert.Equal("stuck", Assert.Single(bot.Games).Result);
        Assert.Equal(0, bot.Moves);
    }

    private static TileType[] AllCells(int width, int height, TileKind kind) =>
        Enumerable.Range(0, width * height).Select(i => Cell(i % width, i / width, kind)).ToArray();
}

/// <summary>When the bot checks a board whose game has ended.</summary>
public sealed class BotEndedGameTests
{
    [Fact]
    public void A_won_games_board_is_checked_after_the_pass_still_due_not_before()
    {
        // On this shipped level and seed the win comes while a pass is still due half a second on:
        // flagged runs and a cell freed from concrete wait for it, with nothing cascading yet.
        var game = ParallelGames.PlayOne(8, 82, new GameRunSettings(), int.MaxValue);

        Assert.Equal("win", game.Result);
        Assert.True(game.Violations == 0, string.Join("\n", game.Problems));
    }
}
