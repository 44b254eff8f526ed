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
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, Title);
        stats?.Mark("window");
        try
        {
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
            using var renderer = new SceneRenderer(sprites);
            stats?.Mark("uploaded");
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
        foreach (var line in audioLog.Lines) engine.Log.Write(line);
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
        var clock = Stopwatch.StartNew();
        var lastFrame = 0.0;
        var code = ExitCodes.Success;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var dt = frames == 0 ? TargetFrameSeconds : frameStart - lastFrame;
            lastFrame = frameStart;
            window.Update();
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
            }
            if (tick) engine.Tick(options.FixedStep ? 1.0 / 60.0 : Math.Clamp(dt, 0.0, MaxFrameTime));
            replay?.AfterFrame(engine);
            audio?.Update();
            var updated = clock.Elapsed.TotalSeconds;

            Raylib.BeginDrawing();
            renderer.Draw(engine, letterbox);
            frames++;
            var last = frames >= options.Frames;
            var saved = !last || options.ScreenshotPath is not { } path || Screenshot.Save(path, options.Error);
            var drawn = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            var presented = clock.Elapsed.TotalSeconds;
            if (stats is not null)
            {
                if (frames == 1) stats.FirstFramePresented();
                stats.Add((updated - frameStart) * 1000.0, (drawn - updated) * 1000.0, (presented - drawn) * 1000.0);
            }
            if (last)
            {
                code = saved ? ExitCodes.Success : ExitCodes.Failure;
                break;
            }
            // A 60th of a second from this frame's start to the next; a late frame starts the next at once.
            var wait = frameStart + TargetFrameSeconds - clock.Elapsed.TotalSeconds;
            if (wait > 0) Raylib.WaitTime(wait);
        }
        if (stats is not null) options.Output.WriteLine(stats.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), renderer.StaticRedraws));
        return code;
    }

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
        _ => null,
    };
}
