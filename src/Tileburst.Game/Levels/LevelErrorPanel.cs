using System.Globalization;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Refuses a level whose file could not be loaded: shows why, over a board that cannot be played.</summary>
public sealed class LevelErrorPanel : Component
{
    public LevelLoadResult? loadResult;
    public UiText? titleText;
    public UiText? messageText;

    public override void Start()
    {
        var board = FindSingle<Board>();
        var error = board is null ? null : loadResult?.ErrorFor(board.level);
        if (error is null)
        {
            Owner.SetShown(false);
            return;
        }
        var number = ((board?.level ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        if (titleText is not null) titleText.Text = $"Level {number} cannot be played";
        if (messageText is not null) messageText.Text = Shown(error);
        Owner.SetShown(true);
    }

    /// <summary>The most lines the panel has room for between its title and its button.</summary>
    public const int MaxLines = 10;

    /// <summary>The characters of a line of the panel's message: thirty of the widest letters fit its width.</summary>
    public const int LineWidth = 30;

    /// <summary>
    /// The error as the panel's font can draw it: characters it lacks written as escapes, words too
    /// long for a line broken, and no more lines than the panel holds.
    /// </summary>
    public static string Shown(LevelLoadError error) => LevelText.Wrap(LevelText.ForFont(error.ToString()), LineWidth, MaxLines);
}
