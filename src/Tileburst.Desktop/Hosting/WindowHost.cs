using System.Diagnostics;
using Raylib_cs;
using Tileburst.Desktop.Art;
using Tileburst.Desktop.Audio;
using Tileburst.Desktop.Bot;
using Tileburst.Desktop.Rendering;
using Tileburst.Engine;

namespace Tileburst.Desktop.Hosting;

/// <summary>
/// The desktop window: a resizable portrait window showing the canvas letterboxed, fed with the
/// mouse, ticking the engine with the real frame time, until the window closes or the game quits.
/// </summary>
public static class WindowHost
{
    public const int Width = 540;
    public const int Height = 864;
    public const string Title = "Tileburst";

    /// <summary>Frames longer than this (a stall, a dragged window) are cut so the game never jumps ahead.</summary>
    public const float MaxFrameTime = 0.1f;

    private const double TargetFrameSeconds = 1.0 / 60.0;

    public static int Run(HostOptions options)
    {
        var stats = options.Stats ? new FrameStats() : null;
        stats?.Mark("main");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeHeap.KeepLargeBlocks();
        // While the window opens: the sprites are painted on worker threads, and on another the level
        // files load and the first scene is built. The engine is handed to this thread once that is
        // done and used only here from then on. The sound device opens first, here, so that no two
        // of raylib's set-ups run at once; its log line waits until the engine's log exists.
        var painting = SpriteLibrary.PaintPreloadAsync();
        var icon = Task.Run(WindowIcon.Paint);
        var audioLog = new Log();
        IAudioBackend? audio = RaylibAudioBackend.Open(audioLog);
        stats?.Mark("sound");
        var starting = Task.Run(() => StartGame(options, audio, audioLog, stats));
        // Raylib stops the loop while the window is minimised unless told to run on: the game would not
        // see the minimising until the window came back, too late to pause. A demo, a recording and a
        // replay take no notice of the window, so they may stop.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (HearsWindow(options)) flags |= ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, Title);
        stats?.Mark("window");
        try
        {
            // The driver's first-use work is done while the first scene is still being built.
            if (Raylib.IsWindowReady())
            {
                DrawWarmup.Run();
                stats?.Mark("drawing warmed");
            }
            var (engine, replay, code) = starting.GetAwaiter().GetResult();
            if (!Raylib.IsWindowReady())
            {
                options.Error.WriteLine(DisplayProbe.NoDisplayMessage);
                return ExitCodes.NoDisplay;
            }
            if (code != ExitCodes.Success) return code;
            WindowIcon.Apply(icon.GetAwaiter().GetResult());
            Raylib.SetWindowMinSize(Width / 2, Height / 2);
            // The loop paces itself (see Loop), so that the frame's own work can be timed apart from waiting.
            Raylib.SetTargetFPS(0);
            // Closing is the window's close button (or the game's own quit), never a stray Escape.
            Raylib.SetExitKey(KeyboardKey.Null);
            using var buttons = new MouseButtonFeed(MouseButtonSources.Open(out var why));
            if (!buttons.HearsEvents && options.Stats) options.Output.WriteLine($"Mouse buttons are read once a frame ({why}).");
            var window = new WindowState(engine.Preferences);
            window.Restore();
            engine.FullScreen = window;
            using var sprites = new SpriteLibrary();
            var painted = painting.GetAwaiter().GetResult();
            stats?.Mark("sprites painted");
            sprites.Adopt(painted);
            using var renderer = new SceneRenderer(sprites, RetainedFrame.FromEnvironment());
            stats?.Mark("uploaded");
            renderer.Warm(engine, Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            stats?.Mark("first picture drawn");
            code = Loop(engine, renderer, window, buttons, audio as RaylibAudioBackend, options, replay, stats);
            code = replay?.End(code) ?? code;
            window.Save();
            engine.Shutdown();
            return code;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The engine with its sound, a recording or replay when asked for, and the first scene (sound
    /// first: the first scene may start its music).
    /// </summary>
    private static (GameEngine Engine, Replay.ReplaySession? Replay, int Code) StartGame(HostOptions options, IAudioBackend audio, Log audioLog, FrameStats? stats)
    {
        var engine = new GameEngine(GameStartup.EngineOptionsFor(options));
        GameStartup.EchoLog(engine, options);
        // Later lines too: the backend may find the device unusable, or gone, at any time.
        audioLog.Echo(engine.Log.Write);
        engine.Audio = audio;
        var replay = Replay.ReplaySession.For(engine, options);
        var code = replay?.Start(engine) ?? GameStartup.Start(engine, options);
        stats?.Mark("first scene");
        return (engine, replay, code);
    }

    private static int Loop(GameEngine engine, SceneRenderer renderer, WindowState window, MouseButtonFeed buttons, RaylibAudioBackend? audio, HostOptions options, Replay.ReplaySession? replay, FrameStats? stats)
    {
        var frames = 0;
        var demo = options.Demo ? new DemoPlayer(options.Seed ?? 1, options.Level ?? 0) : null;
        var pacer = new FramePacer(options.FixedStep);
        var clock = Stopwatch.StartNew();
        var lastFrame = 0.0;
        var due = 0.0;
        var code = ExitCodes.Success;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var elapsed = frames == 0 ? TargetFrameSeconds : frameStart - lastFrame;
            lastFrame = frameStart;
            var activity = Activity();
            window.Update();
            var windowChanged = Raylib.IsWindowResized();
            var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // A replay plays until its last frame, then leaves the game as it ended, untouched.
            var tick = replay?.BeforeFrame(engine) ?? true;
            if (replay is { Replaying: true })
            {
                // The recorded input only: the mouse and keys of this window play no part.
                buttons.Discard();
            }
            else if (demo is not null)
            {
                buttons.Discard();
                demo.Feed(engine);
            }
            else
            {
                var poll = new MousePoll(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right));
                buttons.Feed(engine.Input, letterbox, poll);
                FeedKeys(engine.Keyboard);
                GamepadFeed.Feed(engine);
                if (HearsWindow(options)) engine.Window.Report(activity.Focused, activity.Minimised);
            }
            if (tick)
            {
                var (count, step) = pacer.Ticks(elapsed, activity);
                for (var i = 0; i < count; i++) engine.Tick(step);
            }
            replay?.AfterFrame(engine);
            audio?.Update();
            frames++;
            var last = frames >= options.Frames;
            // The last frame is always drawn: a screenshot reads it back.
            var changed = renderer.Prepare(engine, letterbox, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var draw = last || pacer.ShouldDraw(frameStart, changed, windowChanged, activity, changed && renderer.OnlyAmbientChanged);
            var updated = clock.Elapsed.TotalSeconds;

            var saved = true;
            if (draw)
            {
                Raylib.BeginDrawing();
                renderer.Draw(letterbox);
                saved = !last || options.ScreenshotPath is not { } path || Screenshot.Save(path, options.Error);
                var drawn = clock.Elapsed.TotalSeconds;
                // Painted in the window, the back buffer keeps the picture: it is shown where it changed.
                if (renderer.PaintsInWindow && renderer.Show()) Raylib.PollInputEvents();
                else Raylib.EndDrawing();
                var presented = clock.Elapsed.TotalSeconds;
                if (stats is not null)
                {
                    if (pacer.Drawn == 0) stats.FirstFramePresented();
                    stats.Add((updated - frameStart) * 1000.0, (drawn - updated) * 1000.0, (presented - drawn) * 1000.0);
                }
            }
            else
            {
                // The last picture stays on screen; input still has to arrive.
                Raylib.PollInputEvents();
            }
            pacer.Record(draw, frameStart, activity);
            if (last)
            {
                code = saved ? ExitCodes.Success : ExitCodes.Failure;
                break;
            }
            // Frames start on a steady beat (a frame that starts early or late moves the next one the
            // other way); a frame later than a whole beat starts the next at once.
            due = Math.Max(due + pacer.Interval(activity), clock.Elapsed.TotalSeconds - pacer.Interval(activity));
            FramePacer.SleepUntil(() => clock.Elapsed.TotalSeconds, due);
        }
        if (stats is not null)
        {
            options.Output.WriteLine(stats.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), renderer.StaticRedraws));
            options.Output.WriteLine(FrameStats.DrawnLine(pacer.Drawn, pacer.Skipped));
            options.Output.WriteLine($"Widget bodies painted into kept pictures: {renderer.Bodies.Painted}, kept at exit: {renderer.Bodies.Kept}; the scene under a dimmer was drawn into a still picture {renderer.StillPictures} times; {renderer.PartFrames} frames repainted only where sprites or widgets changed, {(renderer.PaintsInWindow ? "in the window's own back buffer" : "in a kept picture copied to the window")}.");
        }
        return code;
    }

    /// <summary>
    /// Whether the game hears of the window's focus and minimising. A recording holds no window events,
    /// so a game being recorded (or replayed) must not pause on them; the demo plays on regardless.
    /// </summary>
    private static bool HearsWindow(HostOptions options) => !options.Demo && options.RecordPath is null && options.Replay is null;

    /// <summary>
    /// Whether the window is in use this frame. The loop slows down while it is not (see
    /// <see cref="FramePacer"/>); anything else that should follow the window's use reads it here.
    /// </summary>
    private static WindowActivity Activity() => new(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());

    /// <summary>Hands every key pressed since the last frame to the game, in order; held arrows repeat.</summary>
    private static void FeedKeys(KeyboardInput keyboard)
    {
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (ToGameKey(key) is { } k) keyboard.Press(k);
        }
        foreach (var (ray, k) in Arrows)
        {
            if (Raylib.IsKeyPressedRepeat(ray)) keyboard.Press(k);
        }
    }

    private static readonly (KeyboardKey, Key)[] Arrows =
        [(KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down)];

    private static Key? ToGameKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Space => Key.Space,
        // Alt+Enter is the full-screen switch, not a press of the focused button.
        KeyboardKey.Enter or KeyboardKey.KpEnter => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? null : Key.Enter,
        KeyboardKey.Tab => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? Key.BackTab : Key.Tab,
        KeyboardKey.Escape => Key.Escape,
        >= KeyboardKey.One and <= KeyboardKey.Nine when !Control() => Key.Digit1 + (key - KeyboardKey.One),
        >= KeyboardKey.Kp1 and <= KeyboardKey.Kp9 when !Control() => Key.Digit1 + (key - KeyboardKey.Kp1),
        KeyboardKey.Z when Control() => Shift() ? Key.Redo : Key.Undo,
        KeyboardKey.Y when Control() => Key.Redo,
        KeyboardKey.S when Control() => Key.Save,
        _ => null,
    };

    private static bool Control() => Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
        || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);

    private static bool Shift() => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
}
