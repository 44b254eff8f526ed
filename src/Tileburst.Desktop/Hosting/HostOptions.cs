namespace Tileburst.Desktop.Hosting;

/// <summary>Everything the command line can ask of a run, already checked for sense.</summary>
public sealed record HostOptions
{
    /// <summary>The persistent data directory given on the command line; null falls back to the environment, then the platform.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the run's random numbers; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Level index to open directly in the game scene; null starts at the menu when there is one.</summary>
    public int? Level { get; init; }

    /// <summary>A folder holding world.json and levels/*.json to play instead of the shipped levels.</summary>
    public string? LevelsDirectory { get; init; }

    /// <summary>Run this many frames, then exit.</summary>
    public int? Frames { get; init; }

    /// <summary>After the last frame, write the window's picture here as PNG.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run without a window on the fixed-step headless host.</summary>
    public bool Headless { get; init; }

    /// <summary>Let the command-line bot play, headless.</summary>
    public bool Bot { get; init; }

    /// <summary>How many moves the bot makes.</summary>
    public int? Moves { get; init; }

    /// <summary>Make no advertising requests at all.</summary>
    public bool NoAds { get; init; }

    /// <summary>Let the bot play in the window instead of the mouse, to watch the game play itself.</summary>
    public bool Demo { get; init; }

    /// <summary>How many games the bot plays, one after another (each to its win or loss).</summary>
    public int? Games { get; init; }

    /// <summary>With --bot: play at random moments (the chaos bot) instead of as a player would.</summary>
    public bool Chaos { get; init; }

    /// <summary>How many games run at once, each on its own engine; null means one per core.</summary>
    public int? Jobs { get; init; }

    /// <summary>Play games of every level and print a table of win rates, stars and scores.</summary>
    public bool Report { get; init; }

    /// <summary>With --report: print the table as JSON.</summary>
    public bool Json { get; init; }

    /// <summary>Headless runs without the engine's frame shortcuts, to compare results with (tests).</summary>
    public bool ReferenceFrames { get; init; }

    /// <summary>At exit, print the median and 99th percentile of each window frame's update, draw and present time.</summary>
    public bool Stats { get; init; }

    /// <summary>Tick the window's game by a fixed 1/60 s a frame, so a run can be repeated frame for frame.</summary>
    public bool FixedStep { get; init; }

    /// <summary>Record the run's input to this file (a replay), on the fixed step.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play the replay in this file instead of the mouse and keyboard.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>With a replay in the window: play this many frames at once, unseen and unheard, then show the rest.</summary>
    public int? ReplayFrom { get; init; }

    /// <summary>The replay file, once read and checked (set by the host that plays it).</summary>
    public Replay.ReplayFile? Replay { get; init; }

    /// <summary>Offer the game's testing shortcuts (the secondary button makes a piece an adjacent bomb).</summary>
    public bool DevShortcuts { get; init; }

    /// <summary>Open the level editor on this file (null: not editing; the file need not exist).</summary>
    public string? EditPath { get; init; }

    public TextWriter Output { get; init; } = Console.Out;
    public TextWriter Error { get; init; } = Console.Error;
}
