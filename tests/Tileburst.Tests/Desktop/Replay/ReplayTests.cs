/*
 * Records games played on a headless host, plays the recorded input back on a fresh host with the
 * same seed, and requires the two endings to agree. RecordGame and Replay are the two halves of
 * that round trip, while Run goes through the real command line to check exit codes and messages.
 * Further tests let a bot run into stuck boards and load the replays the recorder writes for them,
 * and a table of damaged files checks what the parser refuses. A recorder has to be attached
 * before the level starts, because the start is itself a recorded event.
 */
using System.Numerics;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Hosting;
using Tileburst.Desktop.Replay;
using Tileburst.Engine;
using Tileburst.Game;
using static Tileburst.Tests.Support.GameHarness;

namespace Tileburst.Tests.Desktop.Replay;

/// <summary>A game recorded through the real scene plays back to the same board, score and result.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the folder and both writers belong to one test
    /// and file names can repeat between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tileburst-replay-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Parses and launches in this process. The probe's lookup answers null to everything and the
    /// platform is fixed as Linux, so the outcome does not hang on the machine's display. Both
    /// writers keep what earlier calls in the same test wrote.
    /// </summary>
    private int Run(params string[] args) =>
        new HostCommandLine(o => HostLauncher.Run(o, new DisplayProbe(_ => null, isLinux: true))).Invoke(args, output, error);

    /// <summary>
    /// Plays level 0 of the shipped levels to its end: swipes with the pointer (some mid-cascade),
    /// a few keys, and a click that lets go. Returns the recording, ending where the game stood.
    /// </summary>
    private static ReplayFile RecordGame(int seed) => RecordGame(seed, ReplayRecorder.DefaultMemoryLimit, out _);

    /// <summary>
    /// The memory limit must not change the game, only how many events the recorder holds; the out
    /// value is the largest count seen after any swipe.
    /// </summary>
    private static ReplayFile RecordGame(int seed, int memoryLimit, out int mostInMemory)
    {
        using var host = new HeadlessHost(seed);
        TileburstGame.Install(host.Engine, new GameSetup { AdsEnabled = false });
        using var recorder = ReplayRecorder.Attach(host.Engine, seed, null, ads: false);
        recorder.MemoryLimit = memoryLimit;
        mostInMemory = 0;
        ReplayRecorder.StartLevel(host.Engine, 0);
        host.Frames(2);
        host.Click(host.Engine.FindObject("Play Button")!);
        var board = host.Engine.FindSingle<Board>()!;
        var endGame = host.Engine.FindSingle<EndGameManager>()!;
        // Input sent before the board accepts moves would be lost on it, so wait for that state,
        // for 600 frames at most.
        Assert.True(host.RunUntil(() => board.currentState == GameState.move, 600));
        host.PressKey(Key.Tab);
        host.PressKey(Key.Right, Key.Space);
        host.PressKey(Key.Up);
        // The player's own random source, seeded alike, makes the same choices in each recording
        // of a seed. The test that compares two recordings as text depends on it.
        var choice = new Random(seed);
        // Ends when either end panel shows, or after 60 turns; a turn spent waiting for a move
        // counts as one of them.
        for (var move = 0; move < 60 && !endGame.youWinPanel!.Shown && !endGame.tryAgainPanel!.Shown; move++)
        {
            if (MoveChooser.Choose(board, choice) is not { } m)
            {
                host.Frames(30);
                continue;
            }
            // The column is x and the row is y. For a piece at column 2, row 3 moved right, the
            // press is at (2, 3) and the release at (3.5, 3), well past the neighbour's centre.
            var from = new Vector2(m.C, m.R);
            host.Press(from);
            // The button is held for 0 to 3 frames, so press and release can fall in the same
            // frame or in different ones.
            host.Frames(choice.Next(0, 4));
            host.Release(from + new Vector2(m.Dx, m.Dy) * 1.5f);
            // Now and then the next swipe comes in the middle of the cascade.
            host.Frames(choice.Next(3) == 0 ? choice.Next(5, 20) : 90);
            mostInMemory = Math.Max(mostInMemory, recorder.EventsInMemory);
        }
        // Lets a last cascade and the end panel play out before the ending is captured.
        host.Frames(120);
        var replay = recorder.Finish();
        // Compares the captured ending with the live game while the host still exists, so a bad
        // capture fails here and not later as a replay that differs.
        Assert.Equal(host.Engine.FindSingle<ScoreManager>()!.score, replay.Ending.Score);
        return replay;
    }

    /// <summary>
    /// Plays a replay to its end and returns the outcome for the caller to compare. Pass an
    /// installer when the recorded game did not use the shipped levels; otherwise the player sets
    /// up the game from the replay itself.
    /// </summary>
    private static ReplayEnding Replay(ReplayFile replay, Action<GameEngine>? install = null)
    {
        using var host = new HeadlessHost(replay.Seed);
        if (install is null) ReplayPlayer.Install(host.Engine, replay, null);
        else install(host.Engine);
        var player = new ReplayPlayer(replay);
        while (!player.Finished)
        {
            // Input goes in before the frame is ticked. The other order would deliver every event
            // one frame late, and the game could take another course.
            player.Feed(host.Engine);
            host.Frame();
        }
        Assert.Null(player.Check(host.Engine));
        return GameOutcome.Capture(host.Engine, player.Frame);
    }

    [Fact]
    public void A_recorded_game_read_back_from_its_file_replays_to_the_same_board_score_and_result()
    {
        var recorded = RecordGame(seed: 11);
        // The seed has to give a game that is won or lost within the turns RecordGame allows; one
        // still being played fails here.
        Assert.Contains(recorded.Ending.Result, new[] { "win", "lose" });
        Assert.True(recorded.Ending.Score > 0);
        // These three make sure the recording holds keys, presses on the board and releases on the
        // canvas, such as the click on the Play Button. Without them the replay could pass with a
        // kind of input never tried.
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Key);
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Down && e.IsWorld);
        Assert.Contains(recorded.Events, e => e.Kind == ReplayEventKind.Up && !e.IsWorld);

        var read = ReplayFile.Parse(recorded.Write());
        // Comparing the events first tells a fault in the text format from one in the replayed
        // game.
        Assert.Equal(recorded.Events, read.Events);

        var replayed = Replay(read);
        Assert.True(replayed.SameAs(recorded.Ending), replayed.Describe());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_recording_longer_than_its_memory_keeps_only_the_latest_inputs_and_writes_the_same_file(int limit)
    {
        // The same seed with and without a small limit: only where the events are held may differ,
        // so the two files must match to the character.
        var whole = RecordGame(6);
        var spilled = RecordGame(6, limit, out var mostInMemory);

        // With a limit of 7 the game needs more than 35 inputs, which ensures that events really
        // had to leave memory.
        Assert.True(whole.Events.Count > 5 * limit, $"{whole.Events.Count} inputs");
        Assert.InRange(mostInMemory, 1, limit);
        Assert.Equal(whole.Write(), spilled.Write());
        Assert.True(Replay(ReplayFile.Parse(spilled.Write())).SameAs(spilled.Ending));
    }

    [Fact]
    public void A_replay_that_ends_differently_from_its_recording_fails_and_says_how()
    {
        var recorded = RecordGame(seed: 3);
        var path = Path.Combine(folder, "game.tbreplay");
        File.WriteAllText(path, recorded.Write());
        // The untouched file must succeed first, so that the failure below can only come from the
        // changed seed.
        Assert.Equal(ExitCodes.Success, Run("--replay", path, "--headless"));
        Assert.Contains($"{recorded.Ending.Frames} frames, score {recorded.Ending.Score}, result {recorded.Ending.Result}: the same as recorded.", output.ToString());

        // Another seed deals other boards under the same input: the game goes another way.
        File.WriteAllText(path, (recorded with { Seed = recorded.Seed + 1 }).Write());
        // The file is still well formed, so it is played and exits with Failure; Usage is for
        // files and options refused beforehand.
        Assert.Equal(ExitCodes.Failure, Run("--replay", path, "--headless"));
        Assert.Contains("the replay ended differently from the recording.", error.ToString());
        Assert.Contains("Recorded: score " + recorded.Ending.Score, error.ToString());
    }

    [Fact]
    public void The_command_line_records_and_replays_a_headless_run_and_refuses_another_level_file()
    {
        var path = Path.Combine(folder, "run.tbreplay");
        Assert.Equal(ExitCodes.Success, Run("--record", path, "--headless", "--frames", "90", "--level", "1", "--seed", "5", "--data-dir", Path.Combine(folder, "data")));
        var recorded = ReplayFile.Load(path);
        // No input is given and the run stops after 90 frames, so the level is still being played
        // when the ending is taken.
        Assert.Equal((5, 1, 90L, "playing"), (recorded.Seed, recorded.Level, recorded.Ending.Frames, recorded.Ending.Result));
        Assert.Equal(ReplayEventKind.Start, recorded.Events[0].Kind);

        // The same levels, one byte changed in the recorded level's file.
        var levels = Path.Combine(folder, "levels");
        CopyFolder(GameContent.ShippedLevelsDirectory, levels);
        // An exact copy in another folder is accepted: the level is known by its file name and
        // hash, not by where it lies.
        Assert.Equal(ExitCodes.Success, Run("--replay", path, "--headless", "--levels", levels));
        // A trailing space means nothing in JSON but changes the SHA-256, so even a harmless edit
        // makes the replay refuse the level.
        File.AppendAllText(Path.Combine(levels, "levels", recorded.LevelFile), " ");
        Assert.Equal(ExitCodes.Usage, Run("--replay", path, "--headless", "--levels", levels));
        Assert.Contains($"This replay was recorded on a different level file: level 1 was {recorded.LevelFile} with SHA-256 {recorded.LevelHash}", error.ToString());
        // The word " at " would betray a stack trace in what the player reads.
        Assert.DoesNotContain(" at ", error.ToString());
    }

    /// <summary>
    /// The cases are no switch at all, the command-line option, and the settings file in the data
    /// folder. The recording must hold the outcome, not just the option.
    /// </summary>
    [Theory]
    [InlineData(false, null, true)]
    [InlineData(true, null, false)]
    [InlineData(false, """{ "enabled": false }""", false)]
    public void A_recording_says_whether_ads_were_placed_whichever_switch_turned_them_off(bool noAds, string? adsFile, bool placed)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        if (adsFile is not null) File.WriteAllText(Path.Combine(data, "ads.json"), adsFile);
        var path = Path.Combine(folder, "ads.tbreplay");

        Assert.Equal(ExitCodes.Success, Run(["--record", path, "--headless", "--frames", "5", "--data-dir", data, .. noAds ? new[] { "--no-ads" } : []]));

        Assert.Equal(placed, ReplayFile.Load(path).Ads);
    }

    [Fact]
    public void A_stuck_bot_game_is_written_as_a_replay_that_plays_back_to_the_stuck_board()
    {
        // Nine cells, all locked: i = 5 gives column 2, row 1. The bot finds nothing to move on
        // such a board, which is how the game gets stuck.
        var level = MakeLevel(3, 3, layout: Enumerable.Range(0, 9).Select(i => Cell(i % 3, i / 3, TileKind.Lock)).ToArray(), counter: 10);
        // The recorder hashes the file the level came from; this one stands for it.
        var levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "levels"));
        File.WriteAllText(Path.Combine(levels, "world.json"), """{ "levels": ["locked.json"] }""");
        File.WriteAllText(Path.Combine(levels, "levels", "locked.json"), "{}");
        // Recording and replay both install through this function, because the level exists only
        // in memory and the "{}" on disk could not rebuild it.
        void Install(GameEngine engine) => TileburstGame.Install(engine, GameContent.FromWorld(new World { levels = [level] }));

        using var host = new HeadlessHost(seed: 4);
        Install(host.Engine);
        var recorder = ReplayRecorder.Attach(host.Engine, 4, levels, ads: false);
        recorder.FaultDirectory = Path.Combine(folder, "faults");
        recorder.Messages = error;
        var bot = new GameBot(host, 0, seed: 4);
        // The second argument ends the run after one game; the first is set so high that it never
        // does.
        bot.Play(int.MaxValue, 1);

        Assert.Equal("stuck", Assert.Single(bot.Games).Result);
        var path = Assert.Single(Directory.GetFiles(recorder.FaultDirectory));
        Assert.Contains($"A replay of this game: {path} (watch it: Tileburst --replay {path})", error.ToString());
        var replay = ReplayFile.Load(path);
        // The picture is one string with a line per row, while the ending keeps a list of rows.
        Assert.Equal(GameBot.Picture(host.Engine.FindSingle<Board>()!).Split('\n'), replay.Ending.Board);
        Assert.True(Replay(replay, Install).SameAs(replay.Ending));
    }

    [Fact]
    public void A_bad_game_late_in_a_run_on_one_engine_is_named_with_the_frame_it_starts_at()
    {
        var level = MakeLevel(3, 3, layout: Enumerable.Range(0, 9).Select(i => Cell(i % 3, i / 3, TileKind.Lock)).ToArray(), counter: 10);
        var levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "levels"));
        File.WriteAllText(Path.Combine(levels, "world.json"), """{ "levels": ["locked.json"] }""");
        File.WriteAllText(Path.Combine(levels, "levels", "locked.json"), "{}");
        using var host = new HeadlessHost(seed: 4);
        TileburstGame.Install(host.Engine, GameContent.FromWorld(new World { levels = [level] }));
        var recorder = ReplayRecorder.Attach(host.Engine, 4, levels, ads: false);
        recorder.FaultDirectory = Path.Combine(folder, "faults");
        recorder.Messages = error;

        // Both games run on the same engine, so frames keep counting from the first into the
        // second.
        new GameBot(host, 0, seed: 4).Play(int.MaxValue, 2);

        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        // The first game starts the run, so there is nothing to skip and its message has no
        // --from.
        Assert.DoesNotContain("--from", lines[0]);
        var second = ReplayFile.Load(Directory.GetFiles(recorder.FaultDirectory).Single(p => p.Contains("game2")));
        // The second replay begins with the first game and so holds two starts. The later one is
        // the frame that --from must name.
        var start = second.Events.Where(e => e.Kind == ReplayEventKind.Start).Select(e => e.Frame).ToList();
        Assert.Equal(2, start.Count);
        Assert.EndsWith($" --from {start[1]})", lines[1]);
        // The first game had to stand still for StuckSeconds, at 60 frames a second, before it was
        // given up, so the second cannot start earlier.
        Assert.True(start[1] > GameBot.StuckSeconds * 60);
    }

    [Fact]
    public void A_bad_game_after_a_long_run_whose_inputs_left_memory_still_writes_a_replay_that_plays_back()
    {
        var level = MakeLevel(3, 3, layout: Enumerable.Range(0, 9).Select(i => Cell(i % 3, i / 3, TileKind.Lock)).ToArray(), counter: 10);
        var levels = Path.Combine(folder, "levels");
        Directory.CreateDirectory(Path.Combine(levels, "levels"));
        File.WriteAllText(Path.Combine(levels, "world.json"), """{ "levels": ["locked.json"] }""");
        File.WriteAllText(Path.Combine(levels, "levels", "locked.json"), "{}");
        void Install(GameEngine engine) => TileburstGame.Install(engine, GameContent.FromWorld(new World { levels = [level] }));
        using var host = new HeadlessHost(seed: 4);
        Install(host.Engine);
        using var recorder = ReplayRecorder.Attach(host.Engine, 4, levels, ads: false);
        recorder.FaultDirectory = Path.Combine(folder, "faults");
        recorder.Messages = error;
        // One event in memory is the tightest case: nearly everything the third replay needs must
        // be brought back from outside memory.
        recorder.MemoryLimit = 1;

        new GameBot(host, 0, seed: 4).Play(int.MaxValue, 3);

        Assert.Equal(1, recorder.EventsInMemory);
        var third = ReplayFile.Load(Directory.GetFiles(recorder.FaultDirectory).Single(p => p.Contains("game3")));
        // The starts of the first two games left memory long ago. Finding all three shows that the
        // replay was put together from the whole run.
        Assert.Equal(3, third.Events.Count(e => e.Kind == ReplayEventKind.Start));
        Assert.Equal(GameBot.Picture(host.Engine.FindSingle<Board>()!).Split('\n'), third.Ending.Board);
        Assert.True(Replay(third, Install).SameAs(third.Ending));
    }

    [Fact]
    public void A_long_bot_run_on_one_engine_holds_no_growing_record_of_its_sounds_or_inputs()
    {
        using var host = ParallelGames.CreateHost(3, null, null);
        // CreateHost has already attached a recorder, so it is looked up here instead of attaching
        // a second one.
        var recorder = ReplayRecorder.Of(host.Engine)!;
        recorder.MemoryLimit = 50;
        var bot = new GameBot(host, 0, seed: 3);
        bot.Play(120, int.MaxValue);
        host.Engine.Shutdown();
        recorder.Dispose();

        // More than 200 inputs against a limit of 50 proves the run was long enough for the bound
        // on the next line to mean something.
        Assert.True(recorder.EventCount > 200, $"{recorder.EventCount} inputs");
        Assert.InRange(recorder.EventsInMemory, 1, 50);
        Assert.Empty(host.Sounds.Played);
    }

    [Fact]
    public void A_bot_game_without_faults_writes_no_replay()
    {
        using var host = ParallelGames.CreateHost(2, null, null);
        var recorder = ReplayRecorder.Of(host.Engine)!;
        recorder.FaultDirectory = Path.Combine(folder, "faults");
        var bot = new GameBot(host, 0, seed: 2);
        bot.Play(int.MaxValue, 1);

        Assert.Equal(0, bot.Violations);
        // The recorder makes this folder when it writes a fault, so its absence shows that nothing
        // was written.
        Assert.False(Directory.Exists(recorder.FaultDirectory));
    }

    private static string Valid => string.Join("\n",
        "tileburst-replay 2", "seed 7", "level 0 level01.json " + new string('a', 64), "ads off",
        "0 start 0", "3 pos w 1.5 2", "3 down 0 w 1.5 2", "5 up 0 c 270.25 400", "6 key Left",
        "end 10", "score 0", "result playing", "row rgb", "row byr", "done", "");

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "not a replay", "hello", "line 1: this is not a replay file" },
        { "a later version", Valid.Replace("tileburst-replay 2", "tileburst-replay 3"), "line 1: replay format version 3 is not one this game reads" },
        { "a seed that is no number", Valid.Replace("seed 7", "seed x7"), "line 2: 'x7' is not the seed" },
        { "a short hash", Valid.Replace(new string('a', 64), "abc"), "line 3: the level hash should be 64 lower-case hex digits" },
        { "a path for a level file", Valid.Replace("level01.json", "../x/level01.json"), "line 3: the level file name has characters" },
        { "ads neither on nor off", Valid.Replace("ads off", "ads maybe"), "line 4: ads should be \"on\" or \"off\"" },
        { "frames going back", Valid.Replace("6 key Left", "2 key Left"), "line 9: frame 2 comes after frame 5" },
        { "a key given by number", Valid.Replace("key Left", "key 0"), "line 9: '0' is not a key" },
        { "a list of keys", Valid.Replace("key Left", "key Left,Right"), "line 9: 'Left,Right' is not a key" },
        { "an unknown event", Valid.Replace("6 key Left", "6 type System.IO.File"), "line 9: 'type' is not an event" },
        { "a third button", Valid.Replace("down 0", "down 2"), "line 7: '2' is not the button" },
        { "NaN for a position", Valid.Replace("pos w 1.5 2", "pos w NaN 2"), "line 6: 'NaN' is not a coordinate" },
        { "a position far off", Valid.Replace("270.25", "1e30"), "line 8: '1e30' is not a coordinate" },
        { "neither world nor canvas", Valid.Replace("pos w", "pos z"), "line 6: a position is w (world) or c (canvas)" },
        { "a frame past the end", Valid.Replace("end 10", "end 4"), "line 10: the run ends at frame 4, before its last event (frame 6)" },
        { "no end", string.Join("\n", Valid.Split('\n').Take(9)), "the file ends before the end line" },
        { "an unknown result", Valid.Replace("result playing", "result draw"), "line 12: the result should be one of" },
        { "rows of two lengths", Valid.Replace("row byr", "row by"), "line 14: the board's rows differ in length" },
        { "something after the board", Valid + "junk\n", "line 16: nothing may follow the closing \"done\" line" },
        { "something in the board", Valid.Replace("row byr", "junk"), "line 14: expected a \"row\" line or the closing \"done\" line here" },
        // A file cut anywhere in its ending is damaged, not a replay that ended differently.
        { "cut among the rows", string.Join("\n", Valid.Split('\n').Take(13)), "line 13: the file ends here, without its closing \"done\" line: it was cut short" },
        { "cut after the result", string.Join("\n", Valid.Split('\n').Take(12)) + "\n\n", "line 12: the file ends here, without its closing \"done\" line" },
        { "cut before the result", string.Join("\n", Valid.Split('\n').Take(11)), "the file ends before the \"result\" line" },
        { "a very long line", Valid.Replace("row rgb", "row " + new string('r', 300)), "line 13: the line is longer than 200 characters" },
        { "a control character", Valid.Replace("row rgb", "row r\u0007b"), "line 13: the line holds control characters" },
    };

    [Fact]
    public void A_replay_written_before_the_closing_line_still_reads()
    {
        // Version 1 had no "done" line, so its absence is accepted there; the same text under
        // version 2 is refused as cut short.
        var old = Valid.Replace("tileburst-replay 2", "tileburst-replay 1").Replace("done\n", "");
        var replay = ReplayFile.Parse(old);
        Assert.Equal(["rgb", "byr"], replay.Ending.Board);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_refused_with_its_line_and_reason_and_exit_code_2(string why, string text, string message)
    {
        // Shows that the base text is good, so the refusal comes from what the entry changed.
        Assert.NotNull(ReplayFile.Parse(Valid));
        var path = Path.Combine(folder, "bad.tbreplay");
        File.WriteAllText(path, text);

        // Assert.True takes a message, which names the failing case; Assert.Equal would show only
        // the two codes.
        Assert.True(ExitCodes.Usage == Run("--replay", path, "--headless"), why);
        var said = error.ToString();
        Assert.True(said.StartsWith($"Cannot replay {path}: {message}", StringComparison.Ordinal), $"{why}: {said}");
        Assert.DoesNotContain("Exception", said);
    }

    [Fact]
    public void Files_that_are_too_big_binary_or_missing_are_refused_before_any_game_starts()
    {
        var big = Path.Combine(folder, "big.tbreplay");
        // SetLength gives the file its size, one byte over the limit, without writing any content.
        // The stream is closed at once so that the run can open the file.
        using (var stream = File.Create(big)) stream.SetLength(ReplayFile.MaxBytes + 1);
        var binary = Path.Combine(folder, "binary.tbreplay");
        File.WriteAllBytes(binary, [0x74, 0xff, 0xfe, 0x00]);

        var pipe = Path.Combine(folder, "pipe.tbreplay");
        // .NET has no call that makes a named pipe at a path, so the system's mkfifo does it.
        // Opening a pipe that has no writer blocks, so a reader that did not check the kind of
        // file first would hang this test.
        using (var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [pipe]) { UseShellExecute = false })!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }

        foreach (var (path, message) in new[] { (big, "it is larger than 64 MB"), (binary, "it is not a text file"), (Path.Combine(folder, "none"), "no such file"), (folder, "it is a folder"), (pipe, "it is not a regular file") })
        {
            // Run appends to the same writer, and the check below looks at the very beginning of
            // the text.
            error.GetStringBuilder().Clear();
            Assert.Equal(ExitCodes.Usage, Run("--replay", path, "--headless"));
            var said = error.ToString();
            Assert.True(said.StartsWith($"Cannot replay {path}: {message}", StringComparison.Ordinal), said);
        }
    }

    [Theory]
    [InlineData("--seed", "3")]
    [InlineData("--level", "1")]
    [InlineData("--no-ads")]
    [InlineData("--bot")]
    [InlineData("--record", "x.tbreplay")]
    public void A_replay_takes_its_seed_level_and_ads_from_the_file(params string[] extra)
    {
        // No such file exists, yet the message is about the options: the conflict is found before
        // the file is looked for.
        Assert.Equal(ExitCodes.Usage, Run(["--replay", "some.tbreplay", "--headless", .. extra]));
        Assert.Contains("--replay plays the recorded seed, level and ads on a fresh profile", error.ToString());
    }

    [Fact]
    public void Skipping_ahead_is_for_a_replay_in_the_window()
    {
        Assert.Equal(ExitCodes.Usage, Run("--replay", "some.tbreplay", "--headless", "--from", "10"));
        Assert.Contains("--from only applies to --replay in the window", error.ToString());
    }

    /// <summary>
    /// Copies the tree with its subfolders, though not empty ones. The target must not hold the
    /// same files yet, since File.Copy throws instead of overwriting.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
