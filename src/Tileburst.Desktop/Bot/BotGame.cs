namespace Tileburst.Desktop.Bot;

/// <summary>
/// The outcome of one bot game (or of the part of it the budget allowed): "win", "lose", "stuck" (ended
/// by the bot because it made no progress) or "unfinished"; what was left of the limit; and what
/// happened on the way.
/// </summary>
public sealed record BotGame(string Result, int MovesLeft, int Score, IReadOnlyList<string> Goals)
{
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
