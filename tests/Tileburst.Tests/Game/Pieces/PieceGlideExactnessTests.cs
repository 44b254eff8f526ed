using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Game.Pieces;

public class PieceGlideExactnessTests
{
    // One frame of the glide on one axis: 60 % of the way, or onto the cell once within a tenth.
    private static float Glide(float from, int to) => Math.Abs(to - from) > 0.1 ? from + 0.6f * (to - from) : to;

    /// <summary>Runs one frame and checks that every piece moved by exactly one glide step on each axis.</summary>
    private static void FrameGlides(GameHarness game, Action frame)
    {
        var before = game.Board.allDots.Cast<SceneObject?>().Where(p => p.IsPresent())
            .ToDictionary(p => p!.GetComponent<Dot>()!, p => p!.Position);
        frame();
        foreach (var (dot, p) in before)
        {
            Assert.Equal(new Vector3(Glide(p.X, dot.column), Glide(p.Y, dot.row), 0), dot.Owner.Position);
        }
    }

    [Fact]
    public void The_initial_fill_falls_from_five_rows_up_by_sixty_percent_of_the_distance_left_each_frame()
    {
        using var game = Start(levels: MakeLevel(7, 7, "RBGYP"));
        for (var i = 0; i < 10; i++) FrameGlides(game, game.Host.Frame);
        Assert.True(game.AllAtRest());
    }

    [Fact]
    public void A_swap_glides_both_pieces_sideways_without_touching_their_rows()
    {
        using var game = Quiet(MakeLevel(7, 7, "RBGYP"));
        game.Host.Press(new Vector2(6, 3));
        FrameGlides(game, () => game.Host.Release(new Vector2(4.8f, 3)));
        Assert.Equal(5, game.Piece(5, 3).column);
        for (var i = 0; i < 4; i++) FrameGlides(game, game.Host.Frame);
        Assert.True(game.AllAtRest());
    }
}
