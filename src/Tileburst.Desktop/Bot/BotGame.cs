namespace Tileburst.Desktop.Bot;

/// <summary>
/// The outcome of one bot game (or of the part of it the budget allowed): one of <see cref="Results"/>;
/// what was left of the limit; and what happened on the way.
/// </summary>
public sealed record BotGame(string Result, int MovesLeft, int Score, IReadOnlyList<string> Goals)
{
    /// <summary>The game was won (the win panel opened).</summary>
    public const string Win = "win";

    /// <summary>The game was lost (the try-again panel opened).</summary>
    public const string Lose = "lose";

    /// <summary>Left for the menu before the game was decided (the chaos bot's pause-panel exit).</summary>
    public const string Exit = "exit";

    /// <summary>Ended by the bot because it made no progress.</summary>
    public const string Stuck = "stuck";

    /// <summary>Still going when the run's budget (moves, games or frames) ran out.</summary>
    public const string Unfinished = "unfinished";

    /// <summary>Every result a bot game can have.</summary>
    public static readonly string[] Results = [Win, Lose, Exit, Stuck, Unfinished];

    public int Seed { get; init; }
    public int Stars { get; init; }
    public int Moves { get; init; }
    public int Passes { get; init; }
    public int BombsMade { get; init; }
    public int Shuffles { get; init; }
    public int Violations { get; init; }
    public double SimulatedSeconds { get; init; }

    /// <summary>The board checks that failed in this game (the first few), with the board where it helps.</summary>
    public IReadOnlyList<string> Problems { get; init; } = [];

    /// <summary>The board when the game stopped, as <see cref="GameBot.Picture"/> draws it.</summary>
    public string LastBoard { get; init; } = "";
}
