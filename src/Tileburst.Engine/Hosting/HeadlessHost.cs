using System.Numerics;

namespace Tileburst.Engine;

/// <summary>
/// The engine without a window: a fixed-step clock, scripted pointer input at world or canvas
/// positions, a recording audio backend and, unless told otherwise, a temporary data directory that is
/// deleted on dispose. Tests, the bot and the benchmarks drive real scenes through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDirectory;

    /// <param name="referenceFrames">Run every frame without the engine's shortcuts (see <see cref="EngineOptions.ReferenceFrames"/>).</param>
    /// <param name="scratchInMemory">
    /// Without a data directory, make the temporary one in memory where the system offers one
    /// (/dev/shm on Linux): every save waits for its data to reach the disk. Only for runs that shut
    /// the engine down before disposing, so that no save is still being written when the folder goes.
    /// </param>
    public HeadlessHost(int seed = 1, string? dataDirectory = null, double step = 1.0 / 60.0, bool referenceFrames = false, bool scratchInMemory = false)
    {
        if (dataDirectory is null)
        {
            ownedDirectory = CreateScratchDirectory(scratchInMemory);
            dataDirectory = ownedDirectory;
        }
        Step = step;
        DataDirectory = dataDirectory;
        Engine = new GameEngine(new EngineOptions
        {
            DataDirectory = dataDirectory,
            PreferencesPath = Path.Combine(dataDirectory, "preferences.json"),
            Seed = seed,
            ReferenceFrames = referenceFrames,
        });
        Sounds = new RecordingAudioBackend(Engine.Time);
        Engine.Audio = Sounds;
    }

    public GameEngine Engine { get; }
    public double Step { get; set; }
    public string DataDirectory { get; }
    public RecordingAudioBackend Sounds { get; }

    public void Frame() => Engine.Tick(Step);

    public void Frame(double dt) => Engine.Tick(dt);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Engine.Tick(Step);
    }

    /// <summary>Runs whole frames until at least this much simulated time has passed.</summary>
    public void Seconds(double seconds)
    {
        var end = Engine.Time.Now + seconds - GameClock.Tolerance;
        while (Engine.Time.Now < end) Engine.Tick(Step);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Tick(Step);
        }
        return condition();
    }

    public void MoveTo(Vector2 world)
    {
        Engine.Input.SetWorldPosition(world);
        Frame();
    }

    /// <summary>Presses the primary button at a world position and runs one frame.</summary>
    public void Press(Vector2 world, int button = 0)
    {
        Engine.Input.SetWorldPosition(world);
        Engine.Input.SetButton(button, true);
        Frame();
    }

    /// <summary>Releases the button at a world position and runs one frame.</summary>
    public void Release(Vector2 world, int button = 0)
    {
        Engine.Input.SetWorldPosition(world);
        Engine.Input.SetButton(button, false);
        Frame();
    }

    /// <summary>Presses keys in order, all in the next frame, and runs that frame.</summary>
    public void PressKey(params Key[] keys)
    {
        foreach (var key in keys) Engine.Keyboard.Press(key);
        Frame();
    }

    /// <summary>Reports what a gamepad holds now, as a desktop host reads it before each frame, and runs that frame.</summary>
    public void Pad(PadButtons held, Vector2 stick = default, int pad = 0)
    {
        Engine.Gamepad.Report(pad, new PadState(held, stick), Engine.Time.Now);
        Frame();
    }

    /// <summary>Holds gamepad buttons for one frame and lets go of them in the next.</summary>
    public void TapPad(PadButtons buttons, int pad = 0)
    {
        Pad(buttons, pad: pad);
        Pad(PadButtons.None, pad: pad);
    }

    public void Swipe(Vector2 fromWorld, Vector2 toWorld)
    {
        Press(fromWorld);
        Release(toWorld);
    }

    public void PressCanvas(Vector2 canvas, int button = 0)
    {
        Engine.Input.SetCanvasPosition(canvas);
        Engine.Input.SetButton(button, true);
        Frame();
    }

    public void ReleaseCanvas(Vector2 canvas, int button = 0)
    {
        Engine.Input.SetCanvasPosition(canvas);
        Engine.Input.SetButton(button, false);
        Frame();
    }

    /// <summary>Presses and releases at a canvas position with no frame between them (a quick click), then runs one frame.</summary>
    public void TapCanvas(Vector2 canvas, int button = 0)
    {
        Engine.Input.PushCanvasEvent(button, true, canvas);
        Engine.Input.PushCanvasEvent(button, false, canvas);
        Frame();
    }

    /// <summary>Reports the window's focus lost (false) or back (true), as a desktop host would, and runs one frame.</summary>
    public void Focus(bool focused)
    {
        Engine.Window.Report(focused, Engine.Window.Minimised);
        Frame();
    }

    /// <summary>Reports the window minimised (true) or restored (false), and runs one frame.</summary>
    public void Minimise(bool minimised)
    {
        Engine.Window.Report(Engine.Window.Focused, minimised);
        Frame();
    }

    /// <summary>Clicks the centre of a canvas widget's object: a press frame and a release frame.</summary>
    public void Click(SceneObject widget)
    {
        var look = Animator.LookOf(widget);
        var p = widget.Position;
        var at = new Vector2(p.X + look.Offset.X, p.Y + look.Offset.Y);
        PressCanvas(at);
        ReleaseCanvas(at);
    }

    /// <summary>A fresh folder for a run whose files are thrown away: in memory when asked and offered, else the temp folder.</summary>
    private static string CreateScratchDirectory(bool inMemory)
    {
        var name = "tileburst-test-" + Guid.NewGuid().ToString("N");
        const string memory = "/dev/shm";
        if (inMemory && OperatingSystem.IsLinux() && Directory.Exists(memory))
        {
            try
            {
                return Directory.CreateDirectory(Path.Combine(memory, name)).FullName;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), name)).FullName;
    }

    public void Dispose()
    {
        if (ownedDirectory is null) return;
        // A save still being written on the game's writer thread can put a file back between the
        // emptying and the removal of the folder; try again until that write is done.
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                if (Directory.Exists(ownedDirectory)) Directory.Delete(ownedDirectory, recursive: true);
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(20);
            }
            catch (UnauthorizedAccessException)
            {
                return;
            }
        }
    }
}
