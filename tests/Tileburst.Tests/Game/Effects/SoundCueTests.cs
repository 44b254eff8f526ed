/*
 * Drives scripted play through a test harness and checks the sounds its host logged: which clips
 * played, how often, when, how loud and at what pitch. Most tests prepare a board, let a frame
 * pass, clear the log so that set-up noise does not count, act, let time run and then filter the
 * log. The filters rest on clip names: "destroy." marks the pops of a pass, "bomb." a bomb's
 * noise, and looping entries are music. Entries sharing one start time are taken as one pass.
 */
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;
using static Tileburst.Tests.Support.PlayScenes;
using GameBoard = Tileburst.Game.Board;

namespace Tileburst.Tests.Game.Effects;

public class SoundCueTests
{
    /// <summary>
    /// The first string is a key handed to both Prepared and Act, so a new row needs a situation
    /// that both of them know. The second is the clip that must then sound.
    /// </summary>
    public static TheoryData<string, string> Cues => new()
    {
        { "a swap that matches", "swap" },
        { "a swap that swings back", "swap.back" },
        { "a line of four", "bomb.made" },
        { "a row bomb in a run", "bomb.row" },
        { "a column bomb in a run", "bomb.column" },
        { "a colour bomb swapped", "bomb.color" },
        { "an adjacent bomb in a run", "bomb.adjacent" },
        { "a star earned", "star" },
        { "the win", "win" },
        { "the loss", "lose" },
        { "a button press", "button" },
        { "a locked piece dragged", "swipe.refused" },
    };

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_event_of_play_sounds_its_own_noise_once(string situation, string clip)
    {
        using var game = Prepared(situation);
        Act(game, situation);
        // Counts one clip and ignores the rest, since a match also pops. Zero fails as much as
        // two.
        Assert.Equal(1, Noises(game).Count(c => c == clip));
    }

    [Fact]
    public void A_plain_run_of_three_makes_no_bomb_noise_and_a_swing_back_no_match_noise()
    {
        using var game = Prepared("a swap that matches");
        Act(game, "a swap that matches");
        Assert.DoesNotContain(Noises(game), c => c.StartsWith("bomb.", StringComparison.Ordinal) || c == "swap.back");

        using var back = Prepared("a swap that swings back");
        Act(back, "a swap that swings back");
        Assert.DoesNotContain(Noises(back), c => c.StartsWith("destroy.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bomb_caught_in_an_adjacent_blast_is_destroyed_without_its_own_sweep()
    {
        // The adjacent bomb at (0, 1) takes the row bomb at (1, 2) with it; a square does not chain.
        using var game = Prepared("an adjacent bomb in a run");
        // The bomb is made after the scene was prepared, so another frame and another clear follow
        // it. Without them a noise from the set-up could be mistaken for one of the blast.
        game.Piece(1, 2).MakeRowBomb();
        game.Host.Frame();
        game.Host.Sounds.Clear();
        Act(game, "an adjacent bomb in a run");
        Assert.Contains("bomb.adjacent", Noises(game));
        Assert.DoesNotContain("bomb.row", Noises(game));
    }

    [Fact]
    public void A_big_pass_sounds_as_one_layered_noise_no_louder_than_its_cap()
    {
        // The row bomb clears all seven pieces of its row, the run among them.
        using var game = Quiet(MakeLevel(7, 5, "RBGYP"));
        // Rows are written top first, so the last string is row 0. Swiping (2, 0) up puts its
        // Orange at (2, 1) and completes a run with (0, 1) and (1, 1), where the row bomb waits.
        game.Paint(".......", ".......", ".......", "OO.....", "..O....");
        game.Piece(0, 1).MakeRowBomb();
        game.Host.Frame();
        game.Host.Sounds.Clear();
        game.Swipe(2, 0, 0, 1);
        game.Host.Seconds(0.7);
        // Seven pieces at 20 points make 140: the whole row has scored, and no later pass has
        // added to it yet.
        Assert.Equal(7 * 20, game.Score.score);
        var destroys = game.Host.Sounds.Played.Where(p => p.Clip.StartsWith("destroy.", StringComparison.Ordinal)).ToList();
        // Seven pops do not mean seven sounds. The pass plays at most one of each clip in the
        // bank, all starting at the same moment.
        Assert.InRange(destroys.Count, 1, SoundBank.DestroyNoises.Count);
        Assert.Single(destroys.Select(p => p.Time).Distinct());
        Assert.Equal(destroys.Count, destroys.Select(p => p.Clip).Distinct().Count());
        // Adds the layers by power, as the square root of the summed squares: two layers at 0.5
        // give about 0.71, not 1. The small margin below allows for float rounding.
        var loudness = MathF.Sqrt(destroys.Sum(p => p.Volume * p.Volume));
        Assert.InRange(loudness, 0.7f, 0.7f * SoundManager.MaxPassGain + 1e-4f);
    }

    [Fact]
    public void A_refused_swipe_sounds_a_soft_no_once_quieter_than_the_swap()
    {
        using var game = Prepared("a swap that swings back");
        // Tells the board of the refusal directly, without a drag, so no swap noise can mix in.
        game.Board.NotifySwipeRefused(game.Piece(1, 1));
        game.Host.Frame();
        Assert.Equal(["swipe.refused"], Noises(game));

        var sound = game.Engine.FindSingle<SoundManager>()!;
        Assert.True(Loudness(sound.refusedNoise!) < Loudness(sound.swapNoise!));
        Assert.InRange(sound.refusedNoise!.Clip!.LengthSeconds, 0.12, 0.2);
    }

    /// <summary>
    /// Volume times the root mean square of the samples, so a quiet recording at full volume and a
    /// loud one turned down can be compared.
    /// </summary>
    private static float Loudness(AudioSource source) =>
        source.Volume * MathF.Sqrt(source.Clip!.Samples.Average(s => s * s));

    /// <summary>
    /// Purple at (1, 2), (2, 2) and (3, 1): once the orange run in row 1 goes, the two purples fall
    /// beside the third and the second pass destroys them.
    /// </summary>
    private static readonly string[] TwoPasses = [".....", ".....", ".PP..", "OO.P.", "..O.."];

    /// <summary>
    /// Plays the same cascade twice on one board. A pass count carried over from the first round
    /// would show as a raised pitch on the second round's first pass.
    /// </summary>
    [Fact]
    public void Each_further_pass_of_a_cascade_pops_higher_and_the_next_cascade_starts_at_the_normal_pitch()
    {
        using var game = Quiet(MakeLevel(5, 5, "RBGYP"));
        for (var cascade = 0; cascade < 2; cascade++)
        {
            game.PaintQuiet();
            game.Paint(TwoPasses);
            // Clearing in each round keeps the first cascade's pops out of the second's groups.
            game.Host.Sounds.Clear();
            game.Swipe(2, 0, 0, 1);
            game.Settle();
            // A pass starts its pops together, so grouping by start time gives one group per pass,
            // and sorting puts the first pass at index 0.
            var passes = game.Host.Sounds.Played
                .Where(p => p.Clip.StartsWith("destroy.", StringComparison.Ordinal))
                .GroupBy(p => p.Time).OrderBy(g => g.Key).ToList();
            // The refill may cause more passes by chance, so two is a minimum and the first two
            // are the ones judged.
            Assert.True(passes.Count >= 2, "the collapse made no second pass");
            Assert.All(passes[0], p => Assert.Equal(1f, p.Pitch));
            Assert.All(passes[1], p => Assert.Equal(SoundManager.PassPitch(2), p.Pitch));
            // Guards the comparison above, which a PassPitch that returned 1 for each pass would
            // also satisfy.
            Assert.True(SoundManager.PassPitch(2) > 1.05f);
        }
        // Every other noise plays as made.
        Assert.All(game.Host.Sounds.Played.Where(p => !p.Clip.StartsWith("destroy.", StringComparison.Ordinal)), p => Assert.Equal(1f, p.Pitch));
    }

    [Fact]
    public void The_pass_pitch_rises_with_every_pass_up_to_an_octave_and_stays_there()
    {
        // Passes count from 1, so pitches[i] belongs to pass i + 1.
        var pitches = Enumerable.Range(1, GameBoard.MaxPassesPerCascade).Select(SoundManager.PassPitch).ToList();
        Assert.Equal(1f, pitches[0]);
        Assert.Equal(2f, pitches[^1], 4);
        for (var i = 1; i < pitches.Count; i++)
        {
            // Equal neighbours are accepted once the top pitch is reached; below it each step must
            // rise.
            Assert.True(pitches[i] > pitches[i - 1] || pitches[i] == pitches[^1], $"pass {i + 1} is no higher than pass {i}");
            Assert.True(pitches[i] <= 2f + 1e-5f);
        }
    }

    [Fact]
    public void With_the_sound_switch_off_nothing_but_the_music_is_heard()
    {
        // The preference is written before the scene loads, so the switch is already off when play
        // begins.
        using var game = Start(levels: MakeLevel(5, 5, "RBGYP"), beforeLoad: e => e.Preferences.SetInt(SoundManager.SoundKey, 0));
        game.StartPlay();
        game.PaintQuiet();
        game.Paint(OrangeRun);
        game.Piece(0, 1).MakeRowBomb();
        game.Swipe(2, 0, 0, 1);
        game.Host.Seconds(2);
        game.Board.NotifySwipeRefused(game.Piece(0, 4));
        game.Host.Click(game.Find("Pause Button"));
        // Noises leaves the looping music out, which is why it can be empty while the raw log
        // below still holds the theme.
        Assert.Empty(Noises(game));
        Assert.Contains(game.Host.Sounds.Played, p => p.Loop && p.Clip == "music.theme");
    }

    [Fact]
    public void The_menu_plays_its_own_music_under_the_switch_and_a_button_sounds_once_after_leaving_a_game()
    {
        using var game = Start(levels: MakeLevel(5, 5));
        game.StartPlay();
        game.Host.Click(game.Find("Pause Button"));
        game.Host.Click(game.Find("Exit Button"));
        Assert.Equal(TileburstGame.MenuSceneName, game.Engine.CurrentScene!.Name);
        game.Host.Frame();
        // The log can still hold the game's own music, so the last looping entry is the one that
        // started most recently.
        var menuMusic = game.Host.Sounds.Played.Last(p => p.Loop);
        Assert.Equal("music.menu", menuMusic.Clip);

        // The game scene's listener went with its scene: one click, one noise.
        game.Host.Sounds.Clear();
        game.Host.Click(game.Find("Credits Button"));
        Assert.Equal(["button"], Noises(game));
    }

    [Fact]
    public void The_menu_music_is_silent_when_the_music_switch_is_off()
    {
        using var game = Start(levels: MakeLevel(5, 5), beforeLoad: e => e.Preferences.SetInt(SoundManager.MusicKey, 0));
        game.Engine.LoadScene(TileburstGame.MenuSceneName);
        game.Host.Frame();
        // The switch mutes the source and does not remove its music: the menu's clip is still in
        // place at volume 0.
        Assert.Equal(0f, game.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Volume);
        Assert.Equal("music.menu", game.Engine.FindSingle<SoundManager>()!.backgroundMusic!.Clip!.Name);
    }

    [Fact]
    public void A_button_pressed_from_the_keyboard_sounds_like_a_click()
    {
        using var menu = MenuHarness.Start(9, MenuHarness.SaveWith(1));
        menu.Host.Frame();
        menu.Host.Sounds.Clear();
        menu.Host.PressKey(Key.Enter);
        // Shows that the key really pressed a button, so the noise below is that button's.
        Assert.True(menu.Find("Level Panel").Shown);
        Assert.Equal(["button"], menu.Host.Sounds.Played.Where(p => !p.Loop).Select(p => p.Clip));
    }

}
