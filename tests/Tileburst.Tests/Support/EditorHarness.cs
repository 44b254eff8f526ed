using System.Numerics;
using Tileburst.Engine;
using Tileburst.Game;
using Tileburst.Game.Editor;

namespace Tileburst.Tests.Support;

/// <summary>The editor scene in a headless host on a level file in a folder of its own: click, paint, press keys.</summary>
internal sealed class EditorHarness : IDisposable
{
    private readonly string folder;

    private EditorHarness(string folder, string file, ILevelMeasure? measure, string? dataDirectory)
    {
        this.folder = folder;
        Path = file;
        Host = new HeadlessHost(1, dataDirectory);
        Session = new EditorSession(file, measure);
        EditorScene.Install(Host.Engine, Session);
        Host.Engine.LoadScene(EditorScene.SceneName);
        Host.Frames(2);
    }

    public HeadlessHost Host { get; }
    public EditorSession Session { get; }
    public string Path { get; }
    public string LevelsFolder => System.IO.Path.GetDirectoryName(Path)!;
    public string Folder => folder;
    public LevelEditor Editor => Host.Engine.FindSingle<LevelEditor>()!;

    /// <summary>The editor on levels/NAME of a fresh folder; with text, the file holds it first.</summary>
    public static EditorHarness Open(string name = "mine.json", string? text = null, ILevelMeasure? measure = null, string? dataDirectory = null)
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tileburst-editor-test-" + Guid.NewGuid().ToString("N"));
        var levels = Directory.CreateDirectory(System.IO.Path.Combine(folder, LevelLoader.LevelsFolderName)).FullName;
        var file = System.IO.Path.Combine(levels, name);
        if (text is not null) File.WriteAllText(file, text);
        return new EditorHarness(folder, file, measure, dataDirectory);
    }

    public void Click(string name)
    {
        var widget = Host.Engine.FindObject(name) ?? throw new InvalidOperationException($"No object named {name}.");
        Host.Click(widget);
    }

    /// <summary>Presses on one cell, moves over the others while held, releases on the last.</summary>
    public void Stroke(int button, params (int X, int Y)[] cells)
    {
        Host.PressCanvas(Editor.CellCentre(cells[0].X, cells[0].Y), button);
        foreach (var (x, y) in cells.Skip(1))
        {
            Host.Engine.Input.SetCanvasPosition(Editor.CellCentre(x, y));
            Host.Frame();
        }
        Host.ReleaseCanvas(Editor.CellCentre(cells[^1].X, cells[^1].Y), button);
    }

    public void Paint(int x, int y, int button = 0) => Stroke(button, (x, y));

    public void Key(params Key[] keys) => Host.PressKey(keys);

    /// <summary>Writes world.json beside the levels folder, naming the edited file, and loads the folder as --levels does.</summary>
    public LevelLoadResult LoadAsLevelsFolder()
    {
        File.WriteAllText(System.IO.Path.Combine(folder, LevelLoader.WorldFileName), $"{{\"levels\": [\"{System.IO.Path.GetFileName(Path)}\"]}}");
        return LevelLoader.LoadWorld(folder, PieceTemplates.Catalog);
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    public static Vector2 Centre(SceneObject widget) => new(widget.Position.X, widget.Position.Y);
}
