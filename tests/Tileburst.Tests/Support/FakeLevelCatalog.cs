using Tileburst.Engine;
using Tileburst.Game;

namespace Tileburst.Tests.Support;

/// <summary>A catalog with one template per given colour (the game's colours by default) and a sprite per name.</summary>
internal sealed class FakeLevelCatalog : ILevelCatalog
{
    private readonly Dictionary<string, Template> templates;
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public FakeLevelCatalog(params string[] colors)
    {
        templates = (colors.Length == 0 ? Art.PieceColors : colors)
            .ToDictionary(c => c, c => new Template(c, _ => { }) { Tag = c }, StringComparer.Ordinal);
    }

    public Template? PieceTemplate(string color) => templates.GetValueOrDefault(color);

    public Sprite GoalSprite(string name)
    {
        if (!sprites.TryGetValue(name, out var sprite)) sprites[name] = sprite = new Sprite(name);
        return sprite;
    }
}
