using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>What level files may name: the piece templates of the game scene and the goal pictures.</summary>
public interface ILevelCatalog
{
    /// <summary>The piece template of a colour, or null when the game defines no such colour.</summary>
    Template? PieceTemplate(string color);

    /// <summary>The picture for a goal, by sprite name or by the tag the goal counts.</summary>
    Sprite GoalSprite(string name);
}
