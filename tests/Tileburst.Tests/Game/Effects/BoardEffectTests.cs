/*
 * Checks the pictures, texts and camera shake that a clear sets off, and that they leave the game
 * itself unchanged. Most tests set up a named situation with Prepared, start it with Trigger and
 * run UntilDestroyed, then look at the effects straight away, because they are gone about a second
 * later. Effects are found as children of named scene objects and count only while shown. The last
 * test plays the same moves with and without the effects and compares the outcome.
 */
using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.PlayScenes;

namespace Tileburst.Tests.Game.Effects;

public class BoardEffectTests
{
    private static List<SpriteRenderer> ShownEffects(GameHarness game) =>
        game.Find("Bomb Effects").Children.Where(c => c.Shown).Select(c => c.GetComponent<SpriteRenderer>()!).ToList();

    private static FloatingPoints Points(GameHarness game) => game.Engine.FindSingle<FloatingPoints>()!;

    private static ComboCallout Combo(GameHarness game) => game.Engine.FindSingle<ComboCallout>()!;

    [Fact]
    public void Each_destroyed_piece_shows_its_points_rising_from_its_cell_and_the_texts_go_away()
    {
        using var game = Prepared("a swap that matches");
        Trigger(game, "a swap that matches");
        UntilDestroyed(game);
        // Three pieces go, and each has a text of its own worth 20 points, not one text of 60 for
        // the run.
        Assert.Equal(["+20", "+20", "+20"], Points(game).Showing);

        // Each text starts over the cell its piece left and only rises.
        var camera = game.Engine.MainCamera!;
        var texts = game.Find("Floating Points").Children.Where(c => c.Shown).ToList();
        // The cells of the run in row 1, turned into canvas positions so that they can be compared
        // with the texts. Canvas Y grows downward, so a rising text has a falling Y.
        var cells = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(2, 1) }.Select(camera.WorldToCanvas).ToList();
        var before = texts.Select(t => t.Position.Y).ToList();
        foreach (var text in texts)
        {
            // The text must be within 1 canvas unit sideways of a cell's centre, and above that
            // centre by less than one cell.
            Assert.Contains(cells, c => Math.Abs(c.X - text.Position.X) < 1f && text.Position.Y < c.Y && c.Y - text.Position.Y < camera.PixelsPerUnit);
        }
        game.Host.Frames(10);
        Assert.All(texts.Zip(before), p => Assert.True(p.First.Position.Y < p.Second));

        game.Host.Seconds(1);
        Assert.Empty(Points(game).Showing);
        Assert.Null(Combo(game).Showing);
    }

    [Fact]
    public void A_second_pass_calls_out_the_combo_and_scores_double_points()
    {
        // The run of row 1 falls away and the two purples above it land beside the purple at (3, 1).
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        game.Board.refillDelay = 0.5f; // the waits below are counted at the board's own initial delay
        // The top row comes first, so "..O.." is row 0. The swipe lifts that O to (2, 1), where it
        // completes the run with the two at (0, 1) and (1, 1).
        game.Paint(".....", ".....", ".PP..", "OO.P.", "..O..");
        game.Swipe(2, 0, 0, 1);
        UntilDestroyed(game);
        Assert.Null(Combo(game).Showing);

        var score = game.Score.score;
        // The first clear has already scored, so the next rise in the score marks the second pass.
        Assert.True(game.Host.RunUntil(() => game.Score.score > score, 200), "no second pass");
        Assert.Equal("Combo x2", Combo(game).Showing);
        // The usual 20 points are doubled to 40, once for each of the three purples.
        Assert.Equal(3, Points(game).Showing.Count(t => t == "+40"));
        game.Settle();
        Assert.Null(Combo(game).Showing);
    }

    /// <summary>
    /// The same table gives the test its cases and its list of the other kinds' pictures, so a new
    /// row is also checked against all the existing ones.
    /// </summary>
    public static TheoryData<string, string> BombPictures => new()
    {
        { "a row bomb in a run", Art.RowSweep.Name },
        { "a column bomb in a run", Art.ColumnSweep.Name },
        { "a colour bomb swapped", Art.RainbowRing.Name },
        { "an adjacent bomb in a run", Art.BlastRing.Name },
    };

    [Theory]
    [MemberData(nameof(BombPictures))]
    public void Each_bomb_kind_goes_off_with_its_own_picture_and_no_other_kinds(string situation, string picture)
    {
        using var game = Prepared(situation);
        Trigger(game, situation);
        UntilDestroyed(game);
        var shown = ShownEffects(game).Select(r => r.Sprite!.Name).ToList();
        Assert.Contains(picture, shown);
        var others = BombPictures.Select(row => (string)row[1]).Where(p => p != picture);
        Assert.DoesNotContain(shown, others.Contains);

        game.Host.Seconds(1);
        Assert.Empty(ShownEffects(game));
        // The effect keeper's own count must fall to zero too, not only the shown pictures.
        Assert.Equal(0, game.Engine.FindSingle<BombEffects>()!.ActiveCount);
    }

    [Fact]
    public void A_plain_run_sets_off_no_bomb_effect()
    {
        using var game = Prepared("a swap that matches");
        Trigger(game, "a swap that matches");
        UntilDestroyed(game);
        Assert.Empty(ShownEffects(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_line_sweep_runs_out_to_both_edges_of_the_board(bool row)
    {
        // The bomb stands at (0, 1): its row runs right from the left edge, its column up from the bottom.
        using var game = Prepared(row ? "a row bomb in a run" : "a column bomb in a run");
        Trigger(game, "a row bomb in a run");
        UntilDestroyed(game);
        // Gives the beams time to reach the edges while they are still showing.
        game.Host.Seconds(0.2);
        var beams = ShownEffects(game).Where(r => r.Sprite == (row ? Art.RowSweep : Art.ColumnSweep)).ToList();
        // One beam for each direction from the bomb.
        Assert.Equal(2, beams.Count);
        // Finds the outer ends along the sweep, each beam's centre less or plus half its size.
        // Cell centres lie at 0 to 4, so the board spans -0.5 to 4.5, and the check below allows
        // 0.1 at each end.
        var low = beams.Min(b => row ? b.Owner.Position.X - b.Size.X / 2 : b.Owner.Position.Y - b.Size.Y / 2);
        var high = beams.Max(b => row ? b.Owner.Position.X + b.Size.X / 2 : b.Owner.Position.Y + b.Size.Y / 2);
        Assert.True(low <= -0.4f && high >= 4.4f, $"the sweep covers {low} to {high}");
        // Across the sweep the beams must stay on the bomb's own line: y is 1 for the row and x is
        // 0 for the column.
        Assert.All(beams, b => Assert.Equal(row ? 1f : 0f, row ? b.Owner.Position.Y : b.Owner.Position.X));
    }

    [Fact]
    public void A_new_bomb_flashes_where_its_marker_appears_and_the_flash_follows_the_piece()
    {
        using var game = Prepared("a line of four");
        Trigger(game, "a line of four");
        UntilDestroyed(game);
        var bomb = game.Piece(2, 1);
        Assert.True(bomb.isColumnBomb);
        var flashes = ShownEffects(game).Where(r => r.Sprite == Art.Flash).ToList();
        Assert.NotEmpty(flashes);
        // Compared with the piece's drawn position and not with the cell, so a flash left behind
        // by a moving piece would fail.
        Assert.All(flashes, f => Assert.Equal(bomb.Owner.Position, f.Owner.Position));
    }

    [Fact]
    public void A_big_clear_shakes_only_the_drawn_board_and_a_small_one_does_not()
    {
        using var small = Prepared("a swap that matches");
        Trigger(small, "a swap that matches");
        var camera = small.Engine.MainCamera!;
        var offsets = new List<Vector2>();
        for (var i = 0; i < 90; i++)
        {
            small.Host.Frame();
            offsets.Add(camera.ShakeOffset);
        }
        Assert.All(offsets, o => Assert.Equal(Vector2.Zero, o));

        using var big = Prepared("a row bomb in a run");
        camera = big.Engine.MainCamera!;
        var position = camera.Owner.Position;
        // The world point under a fixed canvas point, taken before the shake. It must stay the
        // same in every frame, or a press during a shake could land on another cell.
        var press = camera.CanvasToWorld(new Vector2(200, 400));
        Trigger(big, "a row bomb in a run");
        offsets.Clear();
        for (var i = 0; i < 90; i++)
        {
            big.Host.Frame();
            offsets.Add(camera.ShakeOffset);
            Assert.Equal(position, camera.Owner.Position);
            Assert.Equal(press, camera.CanvasToWorld(new Vector2(200, 400)));
        }
        Assert.Contains(offsets, o => o.Length() > 0.02f);
        Assert.All(offsets, o => Assert.True(o.Length() < 0.3f));
        // The shake must have ended within the 90 frames and left no offset behind.
        Assert.Equal(Vector2.Zero, offsets[^1]);
    }

    [Fact]
    public void The_game_plays_the_same_with_or_without_its_effects()
    {
        // A cascade with a row bomb, a colour bomb and a refill, played twice from one seed.
        static (string[] Board, int Score, int Next) Play(bool effects)
        {
            using var game = Quiet(MakeLevel(7, 7, "RBGYP"), seed: 7);
            if (!effects)
            {
                // Removes the effects as a whole. The frame after it lets the removal take place
                // before any move is made.
                game.Engine.Destroy(game.Find("Board Effects"));
                game.Host.Frame();
            }
            game.Paint(".......", ".......", ".......", ".......", ".......", "OO.....", "..O....");
            game.Piece(0, 1).MakeRowBomb();
            game.Piece(4, 4).MakeColorBomb();
            game.Swipe(2, 0, 0, 1);
            game.Settle();
            game.Swipe(4, 4, 1, 0);
            game.Settle();
            var picture = game.Board.allDots.Cast<SceneObject?>().Select(p => p.IsPresent() ? p.Tag : "-").ToArray();
            // The next random number is part of the result: an effect that drew from the engine's
            // generator would shift it, even if the board and score happened to agree.
            return (picture, game.Score.score, game.Engine.Random.Range(0, 1_000_000));
        }

        var with = Play(effects: true);
        var without = Play(effects: false);
        Assert.Equal(without.Board, with.Board);
        Assert.Equal(without.Score, with.Score);
        Assert.Equal(without.Next, with.Next);
    }
}
