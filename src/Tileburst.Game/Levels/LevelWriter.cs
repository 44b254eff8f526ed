/*
 * Builds the JSON text by hand in a StringBuilder, because the layout mixes one-line members with
 * lists of one entry a line. Write fixes the order of the fields, Member and Lines add the
 * punctuation, and Number and Quote format the values. Nothing is validated here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tileburst.Game;

/// <summary>
/// Writes a level file in the layout of the shipped ones: "$schema" first, then the fields in the
/// order the format lists them, one layout entry and one goal a line, so that a written file diffs
/// cleanly against a hand-written one.
/// </summary>
internal static class LevelWriter
{
    /// <summary>
    /// A missing number is written as 0 and a missing name as "", so an incomplete file still gives
    /// well-formed JSON, though LevelValidator refuses a width of 0.
    /// </summary>
    public static string Write(LevelFile file)
    {
        var text = new StringBuilder();
        text.Append("{\n");
        if (file.Schema is { } schema) Member(text, LevelJsonReader.SchemaMember, Quote(schema));
        Member(text, "width", Number(file.Width ?? 0));
        Member(text, "height", Number(file.Height ?? 0));
        // OfType drops null entries, so later ones move up an index.
        Lines(text, "boardLayout", (file.BoardLayout ?? []).OfType<TileTypeFile>()
            .Select(e => $"{{\"x\": {Number(e.X ?? 0)}, \"y\": {Number(e.Y ?? 0)}, \"tileKind\": {Quote(e.TileKind.ToString() ?? "")}}}"));
        Member(text, "dots", "[" + string.Join(", ", (file.Dots ?? []).Select(d => Quote(d ?? ""))) + "]");
        Member(text, "scoreGoals", "[" + string.Join(", ", (file.ScoreGoals ?? []).Select(Number)) + "]");
        var limit = file.EndGameRequirements;
        Member(text, "endGameRequirements", $"{{\"gameType\": {Quote(limit?.GameType.ToString() ?? "")}, \"counterValue\": {Number(limit?.CounterValue ?? 0)}}}");
        // Has to be the final member, since it alone leaves out the trailing comma.
        Lines(text, "levelGoals", (file.LevelGoals ?? []).OfType<BlankGoalFile>().Select(Goal), last: true);
        text.Append("}\n");
        return text.ToString();
    }

    /// <summary>
    /// Without a sprite the field is left out, not written empty: the validator refuses "" but
    /// falls back to matchvalue when it is absent.
    /// </summary>
    private static string Goal(BlankGoalFile goal)
    {
        var sprite = goal.GoalSprite is { } name ? $", \"goalSprite\": {Quote(name)}" : "";
        return $"{{\"numberNeeded\": {Number(goal.NumberNeeded ?? 0)}, \"matchvalue\": {Quote(goal.Matchvalue ?? "")}{sprite}}}";
    }

    private static void Member(StringBuilder text, string name, string value) =>
        text.Append("  ").Append(Quote(name)).Append(": ").Append(value).Append(",\n");

    /// <summary>
    /// An empty list stays on one line as []. Commas go only between items, as JSON allows none
    /// after the last.
    /// </summary>
    private static void Lines(StringBuilder text, string name, IEnumerable<string> items, bool last = false)
    {
        var list = items.ToList();
        text.Append("  ").Append(Quote(name)).Append(": [");
        if (list.Count > 0) text.Append('\n').Append(string.Join(",\n", list.Select(i => "    " + i))).Append("\n  ");
        text.Append(']').Append(last ? "\n" : ",\n");
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The serializer adds the surrounding quotes and escapes what JSON requires, so a quote inside
    /// a name cannot end the string early.
    /// </summary>
    private static string Quote(string value) => JsonSerializer.Serialize(value);
}
