using Tileburst.Engine;

namespace Tileburst.Game;

/// <summary>The templates of the game scene: pieces, tiles, markers and effects.</summary>
public static class PieceTemplates
{
    public static readonly ILevelCatalog Catalog = new LevelCatalog();

    private sealed class LevelCatalog : ILevelCatalog
    {
        public Template? PieceTemplate(string color) => null;
        public Sprite GoalSprite(string name) => Art.ForTag(name);
    }
}
