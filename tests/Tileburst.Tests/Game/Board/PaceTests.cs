using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Board;

/// <summary>
/// How fast the game scene hands the board back after a match, on the fixed 1/60 s step: a plain
/// match within 1.2 s of the release, at most 0.6 s more for each further pass, and every piece
/// resting on its cell whenever the board looks for runs or hands the board back.
/// </summary>
public class PaceTests
{
    private const double Frame = 1.0 / 60;

    public static TheoryData<string, string[], (int Column, int Row)[], int, int> Moves => new()
    {
        // A run of three in row 1, swiped up from (2, 0).
        { "plain match", [".....", ".....", ".....", "OO.O.", "..O.."], [], 1, 3 },
        // The run of row 1 falls away, the purples above it land beside the purple at (3, 1), and
        // when those go the oranges above line up in row 1 again.
        { "three passes", [".....", ".....", ".OO..", "OPP..", "OO.P.", "..O.."], [], 3, 9 },
        // A row bomb in the run of four clears row 1, where a column bomb clears column 4 in the same
        // pass; one piece of the run stays behind as a new bomb.
        { "bomb chain", [".....", ".....", ".....", "OO.OR", "..O.."], [(0, 1), (4, 1)], 1, 8 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_board_is_handed_back_quickly_with_every_piece_on_its_cell(string name, string[] picture, (int Column, int Row)[] bombs, int minPasses, int minPieces)
    {
        using var game = Quiet(MakeLevel(5, picture.Length, "RBGYP"));
        game.Paint(picture);
        if (bombs.Length > 0) game.Piece(bombs[0].Column, bombs[0].Row).MakeRowBomb();
        if (bombs.Length > 1) game.Piece(bombs[1].Column, bombs[1].Row).MakeColumnBomb();
        var pace = Measure(game, () => game.Swipe(2, 0, 0, 1));

        Assert.True(pace.Passes.Count >= minPasses, $"{name}: {pace.Passes.Count} passes");
        Assert.True(game.Score.score >= minPieces * 20, $"{name}: scored {game.Score.score}");
        Assert.All(pace.RestingAtEachCheck, Assert.True);
        // The swap's own check comes 0.5 s after the release; then 0.7 s to the hand-back of a plain
        // match, and 0.5 s for each further pass.
        var allowed = 0.5 + 0.7 + 0.5 * (pace.Passes.Count - 1);
        Assert.InRange(pace.HandBack, allowed - Frame, allowed + Frame);
        Assert.True(pace.Passes.Count > 1 || pace.HandBack <= 1.2 + Frame, $"{name}: handed back after {pace.HandBack:0.00} s");
    }

    [Fact]
    public void A_long_cascade_adds_at_most_six_tenths_of_a_second_a_pass()
    {
        // Every refilled piece is purple, so each refill of column 0 lines up another run, up to the
        // cascade's pass bound.
        using var game = Quiet(MakeLevel(4, 5, "P"));
        game.Paint("....", "....", ".O..", "O...", "O...");
        var pace = Measure(game, () => game.Swipe(1, 2, -1, 0));

        Assert.True(pace.Passes.Count >= 3, $"{pace.Passes.Count} passes");
        Assert.All(pace.RestingAtEachCheck, Assert.True);
        for (var i = 1; i < pace.Passes.Count; i++) Assert.InRange(pace.Passes[i] - pace.Passes[i - 1], 0.3, 0.6 + Frame);
    }

    private sealed record Pace(List<double> Passes, List<bool> RestingAtEachCheck, double HandBack);

    /// <summary>Makes the move and runs until the board is handed back, noting when each pass started.</summary>
    private static Pace Measure(GameHarness game, Action move)
    {
        var board = game.Board;
        var passes = new List<double>();
        var resting = new List<bool>();
        var start = 0.0;
        void OnPass()
        {
            passes.Add(game.Engine.Time.Now - start);
            resting.Add(game.AllAtRest());
        }
        board.PassStarted += OnPass;
        try
        {
            move();
            start = game.Engine.Time.Now; // the frame of the release
            Assert.True(game.Host.RunUntil(() => board.currentState == GameState.move, 3_000), "the board was not handed back");
            resting.Add(game.AllAtRest());
            return new Pace(passes, resting, game.Engine.Time.Now - start);
        }
        finally
        {
            board.PassStarted -= OnPass;
        }
    }
}
