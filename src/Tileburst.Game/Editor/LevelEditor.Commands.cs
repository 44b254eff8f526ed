/*
 * Carries out the editor's commands on the session and asks the player where one needs an answer.
 * Saving, playing and measuring first look at session.Problem, the loader's verdict on the level
 * as it stands. Questions do not block: Ask stores a callback for each button in answers and
 * returns, and Answer later runs the chosen one. Playing and measuring work on a copy written to a
 * scratch folder, so neither saves the level file. The current measurement is kept in run, from
 * which ShowMeasure draws the panel.
 */
using System.Globalization;
using System.Numerics;

namespace Tileburst.Game.Editor;

// Saving, leaving, playing and measuring the level, and the questions they ask on the way.
public sealed partial class LevelEditor
{
    /// <summary>Saves; a level with a problem asks first when it would replace a file the game loads.</summary>
    public void Save() => Save(null);

    /// <summary>
    /// Passes then along to be run after a successful write; cancelling the question drops it. If
    /// the file on disk is missing or does not load either, there is nothing good to lose and the
    /// write goes ahead without asking.
    /// </summary>
    private void Save(Action? then)
    {
        if (session.Problem is { } problem && session.FileOnDiskIsGood())
        {
            Ask("Save with a problem?", $"{problem}\n\n{session.FileName} loads as it is now; saved, the game would refuse it.",
                ("Save", () => Write(then)), ("Cancel", null));
            return;
        }
        Write(then);
    }

    private void Write(Action? then)
    {
        try
        {
            session.Save();
            Engine.Log.Write($"Saved {session.FilePath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Returns before then is run, so choosing to save on leaving does not quit the editor
            // when the write failed.
            Ask("Not saved", LevelLoader.ReadFailure(e), ("OK", null));
            return;
        }
        Refresh();
        then?.Invoke();
    }

    /// <summary>Leaves the editor, asking first when there are changes not saved.</summary>
    public void Leave()
    {
        if (!session.HasUnsavedChanges)
        {
            Engine.Quit();
            return;
        }
        Ask("Unsaved changes", $"Leave without saving your changes to {session.FileName}?",
            ("Save", () => Save(Engine.Quit)), ("Leave", Engine.Quit), ("Stay", null));
    }

    /// <summary>Plays the level in the game scene as the game plays a levels folder; its OK and Exit come back here.</summary>
    public void Play()
    {
        if (session.Problem is { } problem)
        {
            Ask("Not playable yet", problem.ToString(), ("OK", null));
            return;
        }
        // The scratch folder holds just this level, hence index 0 below. The game scene is
        // registered again on each play, because its builder captures the content loaded here.
        var content = GameContent.Load(session.WriteLevelsFolder(ScratchFolder("play")), Engine.Log);
        Engine.RegisterScene(TileburstGame.GameSceneName, scene => GameScene.Build(scene, content));
        TileburstGame.StartLevel(Engine, 0);
    }

    private static string ScratchFolder(string use)
    {
        // The process id keeps two running editors out of each other's folders. A folder left from
        // an earlier use is deleted, so no old level file stays beside the new one.
        var folder = Path.Combine(Path.GetTempPath(), string.Create(CultureInfo.InvariantCulture, $"tileburst-editor-{Environment.ProcessId}"), use);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        return folder;
    }

    public void StartMeasure()
    {
        if (session.Measure is not { } measure) return;
        if (session.Problem is { } problem)
        {
            Ask("Not playable yet", problem.ToString(), ("OK", null));
            return;
        }
        // A new run replaces the old one, which must be told to stop before the reference to it is
        // lost.
        run?.Cancel();
        // Each run has a folder of its own: the last run's games may still be reading theirs.
        run = measure.Start(session.WriteLevelsFolder(ScratchFolder("measure-" + Guid.NewGuid().ToString("N")[..8])), measureGames);
        measurePanel.SetShown(true);
        ShowMeasure();
    }

    public void CloseMeasure()
    {
        // A finished run needs no cancelling. The run stays in its field, so closing the panel
        // does not discard the result.
        if (run is { Finished: false }) run.Cancel();
        measurePanel.SetShown(false);
    }

    public void AcceptSuggestion()
    {
        // The pattern covers no run, no result yet and an empty suggestion in one test.
        if (run?.Result is not { SuggestedScoreGoals.Length: > 0 } result) return;
        Edit(session.Level with { ScoreGoals = result.SuggestedScoreGoals });
        suggestButton.Owner.SetShown(false);
    }

    private void ShowMeasure()
    {
        if (!MeasureShown || run is null) return;
        // Avoids dividing zero by zero, which would give NaN. The cast keeps the fraction: 50 of
        // 200 games fill 0.25 of the bar.
        measureBar.FillAmount = run.Total == 0 ? 0f : (float)run.Played / run.Total;
        measureProgress.Text = run.Cancelled ? "Cancelled" : $"{run.Played} / {run.Total} games";
        var result = run.Result;
        measureCancel.Label = run.Finished ? "Close" : "Cancel";
        if (run.Failure is { } failure) measureText.Text = UiFactory.Wrap(failure, 44);
        else if (result is null) measureText.Text = run.Cancelled ? "" : "The bot is playing the level...";
        else measureText.Text = Describe(result, session.Level.GameType);
        // Offered when it differs from the level's own star goals; using it makes the two equal,
        // so the offer goes away.
        var suggest = result is { SuggestedScoreGoals.Length: > 0 } && !result.SuggestedScoreGoals.SequenceEqual(session.Level.ScoreGoals);
        if (suggest) suggestButton.Label = "Use stars " + string.Join(" / ", result!.SuggestedScoreGoals);
        suggestButton.Owner.SetShown(suggest);
    }

    private static string Describe(MeasureResult r, GameType limit)
    {
        var unit = limit == GameType.Moves ? "moves" : "s";
        var left = r.MeanLeftOnWin is { } l ? $"{N(l)} {unit}" : "-";
        return $"Wins: {N(r.WinsPercent)} % of {r.Games} games\nLeft on a win: {left}\n"
            + $"Stars 0/1/2/3: {string.Join("/", r.StarsPercentOfWins.Select(N))} % of wins\nShuffles: {r.Shuffles}\n"
            + $"({N(r.WallSeconds)} s)";
    }

    /// <summary>
    /// At most one decimal, with a point in any culture: 12.34 gives 12.3 and 50 gives 50.
    /// </summary>
    private static string N(double value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Shows a question with up to three answers; the last one is what Escape picks.</summary>
    private void Ask(string heading, string text, params (string Label, Action? Then)[] choices)
    {
        questionTitle.Text = heading;
        questionText.Text = UiFactory.Wrap(text, 44);
        for (var i = 0; i < questionButtons.Length; i++)
        {
            var shown = i < choices.Length;
            questionButtons[i].Owner.SetShown(shown);
            answers[i] = shown ? choices[i].Then : null;
            if (!shown) continue;
            questionButtons[i].Label = choices[i].Label;
            // Centres the row for any number of answers, 140 apart: one sits at offset 0, two at
            // -70 and 70, three at -140, 0 and 140.
            questionButtons[i].Owner.Position = new Vector3(EditorScene.CentreX + (i - (choices.Length - 1) * 0.5f) * 140f, 530, 0);
        }
        questionPanel.SetShown(true);
    }

    /// <summary>
    /// Ask fills the buttons from the left, so the highest shown index is the last choice.
    /// </summary>
    private int LastAnswer()
    {
        var last = 0;
        for (var i = 0; i < questionButtons.Length; i++)
            if (questionButtons[i].Owner.Shown) last = i;
        return last;
    }

    public void Answer(int index)
    {
        // The panel is hidden and the answers cleared before the callback runs, because the
        // callback may ask a new question. Doing it afterwards would wipe that question out. A
        // null answer just closes the box.
        questionPanel.SetShown(false);
        var then = answers[index];
        Array.Clear(answers);
        then?.Invoke();
    }
}
