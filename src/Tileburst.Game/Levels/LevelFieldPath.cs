using System.Text;
using System.Text.Json;

namespace Tileburst.Game;

/// <summary>
/// A place in a level file as the serializer reports it ("$.boardLayout[3].x"), split into steps so
/// that it can be shown the way a designer reads it ("boardLayout[3].x") and followed through types.
/// </summary>
internal sealed class LevelFieldPath
{
    private LevelFieldPath(IReadOnlyList<Step> steps) => Steps = steps;

    /// <summary>A property name, or an array index when <see cref="Name"/> is null.</summary>
    public readonly record struct Step(string? Name, int Index);

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>Reads "$", "$.a.b", "$.a[2]" and "$['odd name']"; null for anything else.</summary>
    public static LevelFieldPath? Parse(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] != '$') return null;
        var steps = new List<Step>();
        var i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                var end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                steps.Add(new Step(path[(i + 1)..end], 0));
                i = end;
            }
            else if (string.CompareOrdinal(path, i, "['", 0, 2) == 0)
            {
                var end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) return null;
                steps.Add(new Step(path[(i + 2)..end], 0));
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                var end = path.IndexOf(']', i);
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), out var index)) return null;
                steps.Add(new Step(null, index));
                i = end + 1;
            }
            else return null;
        }
        return new LevelFieldPath(steps);
    }

    /// <summary>The field as shown in errors; the whole file when the path is the document itself.</summary>
    public override string ToString()
    {
        if (Steps.Count == 0) return LevelLoadError.WholeFile;
        var text = new StringBuilder();
        foreach (var step in Steps)
        {
            if (step.Name is null) text.Append('[').Append(step.Index).Append(']');
            else
            {
                if (text.Length > 0) text.Append('.');
                text.Append(Shown(step.Name));
            }
        }
        return text.ToString();
    }

    // A name that is empty, blank or holds odd characters is quoted, so that the field is still seen.
    private static string Shown(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '$') ? name : JsonSerializer.Serialize(name);

    public static string Show(string? path) => Parse(path)?.ToString() ?? LevelLoadError.WholeFile;
}
