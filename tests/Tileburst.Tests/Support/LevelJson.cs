using System.Text.Json.Nodes;

namespace Tileburst.Tests.Support;

/// <summary>A small valid level file and a way to change its top-level fields for one case.</summary>
internal static class LevelJson
{
    public const string Valid = """
        {
          "width": 9,
          "height": 9,
          "boardLayout": [
            { "x": 0, "y": 0, "tileKind": "Blank" },
            { "x": 1, "y": 1, "tileKind": "Breakable" },
            { "x": 2, "y": 2, "tileKind": "Concrete" },
            { "x": 8, "y": 8, "tileKind": "Blank" }
          ],
          "dots": ["Red", "Blue", "Green", "Yellow"],
          "scoreGoals": [100, 200, 300],
          "endGameRequirements": { "gameType": "Moves", "counterValue": 20 },
          "levelGoals": [ { "numberNeeded": 10, "matchvalue": "Red" } ]
        }
        """;

    /// <summary>The valid level with each field of <paramref name="patch"/> replacing its own; a null removes the field.</summary>
    public static string With(string patch)
    {
        var level = JsonNode.Parse(Valid)!.AsObject();
        foreach (var (name, value) in JsonNode.Parse(patch)!.AsObject())
        {
            if (value is null) level.Remove(name);
            else level[name] = value.DeepClone();
        }
        return level.ToJsonString();
    }
}
