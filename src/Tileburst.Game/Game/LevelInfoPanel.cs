using System.Globalization;
using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>Fills the level-information panel: the level's number and its limit (its goals come from the goal manager).</summary>
public sealed class LevelInfoPanel : Component
{
    public UiText? levelText;
    public UiText? limitText;

    public override void Start()
    {
        var board = FindSingle<Board>();
        var endGame = FindSingle<EndGameManager>();
        if (board is not null && levelText is not null)
        {
            levelText.Text = "Level " + (board.level + 1).ToString(CultureInfo.InvariantCulture);
        }
        if (endGame is not null && limitText is not null)
        {
            var r = endGame.requirements;
            var unit = r.gameType == GameType.Time ? "second" : "move";
            var n = r.counterValue.ToString(CultureInfo.InvariantCulture);
            limitText.Text = $"Beat it in {n} {unit}{(r.counterValue == 1 ? "" : "s")}";
        }
    }
}
