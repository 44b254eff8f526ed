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
        if (messageText is not null) messageText.Text = UiFactory.Wrap(error.ToString(), 40);
        Owner.SetShown(true);
    }
}
