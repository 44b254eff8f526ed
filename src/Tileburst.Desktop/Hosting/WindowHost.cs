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

    public static int Run(HostOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady())
        {
            options.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return ExitCodes.NoDisplay;
        }
        try
        {
            FitToMonitor();
            Raylib.SetWindowMinSize(Width / 2, Height / 2);
            Raylib.SetTargetFPS(60);
            // Closing is the window's close button (or the game's own quit), never a stray Escape.
            Raylib.SetExitKey(KeyboardKey.Null);
            return RunGame(options);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int RunGame(HostOptions options)
    {
        var engine = new GameEngine(GameStartup.EngineOptionsFor(options));
        GameStartup.EchoLog(engine, options);
        var audio = RaylibAudioBackend.Open(engine.Log);
        engine.Audio = audio;
        using var sprites = new SpriteLibrary();
        sprites.Preload();
        using var renderer = new SceneRenderer(sprites);
        try
        {
            var code = GameStartup.Start(engine, options);
            if (code != ExitCodes.Success) return code;
            code = Loop(engine, renderer, audio as RaylibAudioBackend, options);
            engine.Shutdown();
            return code;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
        }
    }

    private static int Loop(GameEngine engine, SceneRenderer renderer, RaylibAudioBackend? audio, HostOptions options)
    {
        var frames = 0;
        var demo = options.Demo ? new DemoPlayer(options.Seed ?? 1, options.Level ?? 0) : null;
        while (!Raylib.WindowShouldClose() && !engine.QuitRequested)
        {
            var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (demo is not null)
            {
                demo.Feed(engine);
            }
            else
            {
                engine.Input.SetCanvasPosition(letterbox.WindowToCanvas(Raylib.GetMousePosition()));
                engine.Input.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
                engine.Input.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
            }
            engine.Tick(options.FixedStep ? 1.0 / 60.0 : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));
            audio?.Update();

            Raylib.BeginDrawing();
            renderer.Draw(engine, letterbox);
            frames++;
            var last = frames >= options.Frames;
            var saved = !last || options.ScreenshotPath is not { } path || Screenshot.Save(path, options.Error);
            Raylib.EndDrawing();
            if (last) return saved ? ExitCodes.Success : ExitCodes.Failure;
        }
        return ExitCodes.Success;
    }

    /// <summary>On a screen too short for the window, shrinks it (keeping 10:16) so it fits with room for the task bar.</summary>
    private static void FitToMonitor()
    {
        var monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        var room = (int)(monitorHeight * 0.9f);
        if (monitorHeight <= 0 || room >= Height) return;
        Raylib.SetWindowSize(room * Width / Height, room);
    }
}
