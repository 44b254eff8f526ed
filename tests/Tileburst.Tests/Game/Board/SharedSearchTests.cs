using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Game.Board;

/// <summary>
/// Match searches asked for in a row within one frame share one scan of the board. What the separate
/// searches would have done must still happen: each one fires the row and column bombs of its runs
/// at the concrete again, and a routine started between two requests still runs between them.
/// </summary>
public sealed class SharedSearchTests
{
    private const int ConcreteHitPoints = 10;

    /// <summary>
    /// A 5 x 3 board, quiet but for a run of three reds at the bottom left whose middle piece is a row
    /// bomb, and a concrete block at the right end of that row.
    /// </summary>
    private static (GameHarness Game, TileBackground Concrete) RowBombBesideConcrete(bool referenceFrames)
    {
        var level = GameHarness.MakeLevel(5, 3, layout: [GameHarness.Cell(4, 0, TileKind.Concrete)]);
        var game = GameHarness.Start(1, 0, null, referenceFrames, level);
        game.StartPlay();
        game.PaintQuiet();
        game.Paint(
            ".....",
            ".....",
            "RRRB#");
        game.Piece(1, 0).MakeRowBomb();
        var concrete = game.Board.concreteTiles[4, 0]!;
        concrete.hitPoints = ConcreteHitPoints;
        return (game, concrete);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    public void Every_search_of_a_frame_fires_the_row_bomb_of_its_run_at_the_concrete(bool referenceFrames, int searches)
    {
        var (game, concrete) = RowBombBesideConcrete(referenceFrames);
        using var _ = game;

        for (var i = 0; i < searches; i++) game.Finder.FindAllMatches();
        game.Host.Frame();

        Assert.Equal(ConcreteHitPoints - searches, concrete.hitPoints);
        Assert.All(new[] { 0, 1, 2, 3 }, c => Assert.True(game.Piece(c, 0).isMatched));
        Assert.Equal(4, game.Finder.currentMatches.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_started_between_two_requests_runs_between_their_searches(bool referenceFrames)
    {
        var (game, concrete) = RowBombBesideConcrete(referenceFrames);
        using var _ = game;
        var watcher = game.Find("Board").Add(new HitPointWatcher(concrete));

        game.Finder.FindAllMatches();
        watcher.WatchNextFrame();
        game.Finder.FindAllMatches();
        game.Finder.FindAllMatches();
        game.Host.Frame();

        Assert.Equal(ConcreteHitPoints - 1, watcher.Seen);
        Assert.Equal(ConcreteHitPoints - 3, concrete.hitPoints);
    }

    /// <summary>Notes a tile's hit points when its routine resumes one frame after it started.</summary>
    private sealed class HitPointWatcher(TileBackground tile) : Component
    {
        public int Seen { get; private set; } = -1;

        public void WatchNextFrame() => StartRoutine(Watch());

        private IEnumerator<object?> Watch()
        {
            yield return null;
            Seen = tile.hitPoints;
        }
    }
}
