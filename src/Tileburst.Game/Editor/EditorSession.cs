using Tileburst.Engine;

namespace Tileburst.Game.Editor;

/// <summary>
/// The editor's work on one level file: the level, its undo and redo history and what was last saved.
/// It outlives the editor scene, so that playing the level and coming back keeps all of it.
/// </summary>
public sealed class EditorSession
{
    private readonly Stack<EditorLevel> undo = new();
    private readonly Stack<EditorLevel> redo = new();
    private string savedText;

    public EditorSession(string filePath, ILevelMeasure? measure = null)
    {
        FilePath = Path.GetFullPath(filePath);
        Measure = measure;
        if (File.Exists(FilePath) || Directory.Exists(FilePath))
        {
            var file = LevelJsonReader.Read<LevelFile>(FilePath, out var problem);
            if (problem is null) Level = EditorLevel.FromFile(file!);
            else OpenProblem = problem.In(FileName);
        }
        savedText = Text;
    }

    public string FilePath { get; }

    public string FileName => Path.GetFileName(FilePath);

    /// <summary>Runs the bot on the level; null where no bot is at hand (the menu's own tests).</summary>
    public ILevelMeasure? Measure { get; }

    /// <summary>Why the file could not be opened (the editor then starts a new level over it); null when it could.</summary>
    public LevelLoadError? OpenProblem { get; }

    public EditorLevel Level { get; private set; } = new();

    /// <summary>The file the level makes, byte for byte as a save writes it.</summary>
    public string Text => LevelWriter.Write(Level.ToFile());

    public bool HasUnsavedChanges => Text != savedText;
    public bool CanUndo => undo.Count > 0;
    public bool CanRedo => redo.Count > 0;

    /// <summary>The problem the loader would report on the level as it stands, or null when it loads.</summary>
    public LevelLoadError? Problem => ProblemOf(Text, FileName);

    /// <summary>Makes an edit; one that changes nothing leaves the history alone.</summary>
    public bool Apply(EditorLevel next)
    {
        if (LevelWriter.Write(next.ToFile()) == Text) return false;
        undo.Push(Level);
        redo.Clear();
        Level = next;
        return true;
    }

    /// <summary>Shows a change of a stroke still in progress; <see cref="Commit"/> makes the stroke one edit.</summary>
    public void Preview(EditorLevel next) => Level = next;

    /// <summary>Ends a stroke that began on <paramref name="before"/>: one step of the history, if it changed anything.</summary>
    public void Commit(EditorLevel before)
    {
        if (LevelWriter.Write(before.ToFile()) == Text) return;
        undo.Push(before);
        redo.Clear();
    }

    public bool Undo() => Step(undo, redo);

    public bool Redo() => Step(redo, undo);

    private bool Step(Stack<EditorLevel> from, Stack<EditorLevel> to)
    {
        if (from.Count == 0) return false;
        to.Push(Level);
        Level = from.Pop();
        return true;
    }

    /// <summary>Whether the file on disk is a level the game loads (what a save with a problem would spoil).</summary>
    public bool FileOnDiskIsGood()
    {
        if (!File.Exists(FilePath)) return false;
        var file = LevelJsonReader.Read<LevelFile>(FilePath, out var problem);
        return problem is null && LevelValidator.Validate(file!, PieceTemplates.Catalog, out problem) is not null && problem is null;
    }

    /// <summary>Writes the level through a temporary file and a rename, so a crash never leaves half a file.</summary>
    public void Save()
    {
        var text = Text;
        AtomicFile.WriteAllBytes(FilePath, new System.Text.UTF8Encoding(false).GetBytes(text));
        savedText = text;
    }

    /// <summary>
    /// Writes the level as a one-level folder (world.json and levels/NAME), the layout --levels plays;
    /// returns the folder.
    /// </summary>
    public string WriteLevelsFolder(string folder)
    {
        var levels = Path.Combine(folder, LevelLoader.LevelsFolderName);
        Directory.CreateDirectory(levels);
        var name = LevelFileName.Check(FileName) is null && FileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? FileName : "level.json";
        File.WriteAllText(Path.Combine(levels, name), Text);
        File.WriteAllText(Path.Combine(folder, LevelLoader.WorldFileName), $"{{\n  \"levels\": [{System.Text.Json.JsonSerializer.Serialize(name)}]\n}}\n");
        return folder;
    }

    internal static LevelLoadError? ProblemOf(string text, string fileName)
    {
        var file = LevelJsonReader.Parse<LevelFile>(text, out var problem);
        if (problem is null) LevelValidator.Validate(file!, PieceTemplates.Catalog, out problem);
        return problem?.In(fileName);
    }
}
