namespace Tileburst.Game.Editor;

/// <summary>Plays a level with the bot, many games at once, for the editor's difficulty panel.</summary>
public interface ILevelMeasure
{
    /// <summary>Starts <paramref name="games"/> games of the level in the given levels folder (one level); returns at once.</summary>
    MeasureRun Start(string levelsFolder, int games);
}

/// <summary>What the bot's games of a level came to.</summary>
public sealed record MeasureResult
{
    public int Games { get; init; }
    public double WinsPercent { get; init; }

    /// <summary>Mean moves or seconds left on a win; null without a win.</summary>
    public double? MeanLeftOnWin { get; init; }

    /// <summary>Shares of the wins with 0, 1, 2 and 3 stars, in percent.</summary>
    public double[] StarsPercentOfWins { get; init; } = [0, 0, 0, 0];

    public int Shuffles { get; init; }

    /// <summary>The winning scores at the 50th, 75th and 95th percentile, as star scores; empty without a win.</summary>
    public int[] SuggestedScoreGoals { get; init; } = [];

    public double WallSeconds { get; init; }
}

/// <summary>
/// One run of games on other threads. The runner reports into it; the editor reads it once a frame
/// and may cancel it, after which no further game starts.
/// </summary>
public sealed class MeasureRun
{
    private int played;
    private volatile bool cancelled;
    private volatile MeasureResult? result;
    private volatile string? failure;

    public MeasureRun(int total) => Total = total;

    public int Total { get; }
    public int Played => Volatile.Read(ref played);
    public bool Cancelled => cancelled;
    public MeasureResult? Result => result;
    public string? Failure => failure;
    public bool Finished => result is not null || failure is not null || cancelled;

    public void Cancel() => cancelled = true;

    public void AddPlayed(int games) => Interlocked.Add(ref played, games);

    public void Finish(MeasureResult value) => result = value;

    public void Fail(string why) => failure = why;
}
