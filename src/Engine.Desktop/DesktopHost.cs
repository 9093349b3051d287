using System.Diagnostics;
using System.Numerics;
using CatCup.Engine.Desktop.Input;
using CatCup.Engine.Desktop.Rendering;
using CatCup.Engine.Desktop.Text;
using Raylib_cs;

namespace CatCup.Engine.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Cat in a Cup";

    /// <summary>Window size at start; the game keeps <see cref="AspectWidth"/>:<see cref="AspectHeight"/> inside it.</summary>
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public int AspectWidth { get; set; } = 9;

    public int AspectHeight { get; set; } = 16;

    public bool Resizable { get; set; } = true;

    public bool VSync { get; set; } = true;

    /// <summary>Frames per second to aim for when the game does not set one; 0 runs unpaced.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames to run before closing; 0 runs until the window is closed.</summary>
    public int Frames { get; set; }

    /// <summary>Where the last frame is saved as a PNG before exit, or null.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Clicks played instead of the real mouse (which is then ignored).</summary>
    public IReadOnlyList<ScriptedClick> Clicks { get; set; } = [];

    /// <summary>Frames saved as PNGs on the way (frame index from 0, path).</summary>
    public IReadOnlyList<(int Frame, string Path)> Captures { get; set; } = [];

    /// <summary>Key presses played instead of the real keyboard (which is then ignored).</summary>
    public IReadOnlyList<ScriptedKey> Keys { get; set; } = [];

    /// <summary>The folder with "fonts" and "textures".</summary>
    public string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Read the keys from the window; off when a script in the game presses them instead.</summary>
    public bool ReadKeyboard { get; set; } = true;

    /// <summary>False when a scripted player holds the pointer: the real mouse is then ignored.</summary>
    public bool ReadPointer { get; set; } = true;

    /// <summary>A scripted player's hand, read each frame before the world steps; null for none.</summary>
    public ScriptedHand? Hand { get; set; }

    /// <summary>Called after each frame with the frame's index (benchmarks measure here).</summary>
    public Action<int, FrameStats>? AfterFrame { get; set; }
}

/// <summary>One frame's costs: game step and draw submission on the CPU, in milliseconds.</summary>
public readonly record struct FrameStats(double StepMilliseconds, double DrawMilliseconds);

/// <summary>
/// Runs a <see cref="World"/> in a Raylib window: feeds the input state from the keyboard and mouse (the
/// mouse also stands in for finger 0), steps the world with the frame time of the world's clock, draws
/// the world and then the interface into a picture of the letterboxed size and shows it scaled into the
/// window. Closing the window (or the frame count running out) ends <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitNoDisplay = 3;
    public const int ExitWindowFailed = 4;

    private readonly World _world;
    private readonly DesktopHostOptions _options;
    private readonly ScriptedPointer _script;
    private readonly ScriptedKeyboard _keys;
    private bool _mouseWasDown;
    private bool _wasFocused = true;
    private bool _exitRequested;
    private string? _requestedScreenshot;
    private readonly Stopwatch _watch = new();
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private SceneRenderer? _scene;
    private UiRenderer? _ui;
    private RenderTexture2D _target;
    private Letterbox _box;
    private double _last;
    private int _appliedFps;

    public DesktopHost(World world, DesktopHostOptions? options = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _options = options ?? new DesktopHostOptions();
        _script = new ScriptedPointer(_options.Clicks);
        _keys = new ScriptedKeyboard(_options.Keys);
    }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Ends <see cref="Run"/> after the current frame.</summary>
    public void RequestExit() => _exitRequested = true;

    /// <summary>Saves the current frame (or the next, when called between frames) as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _requestedScreenshot = path;

    /// <summary>Opens the window and runs until it closes; the result is a process exit code.</summary>
    public int Run()
    {
        var opened = Open();
        if (opened != ExitOk)
        {
            return opened;
        }

        try
        {
            while (Frame())
            {
            }

            return ExitOk;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Opens the window for <see cref="Frame"/> to run in; the result is <see cref="ExitOk"/> or why it could not.</summary>
    public int Open()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Log.Error(DisplayCheck.NoDisplayMessage);
            return ExitNoDisplay;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // The glyphs are rasterised while the window opens; they only need it to be uploaded.
        var fonts = Task.Run(() => FontLibrary.Bake(Path.Combine(_options.AssetsFolder, "fonts")));
        var flags = (ConfigFlags)0;
        if (_options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (_options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, _options.Width), Math.Max(1, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no OpenGL 3.3 context?).");
            return ExitWindowFailed;
        }

        Raylib.SetWindowMinSize(90, 160);

        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        _appliedFps = int.MinValue;
        _textures = new TextureCache(_options.AssetsFolder);
        _fonts = new FontLibrary(fonts.GetAwaiter().GetResult());
        _scene = new SceneRenderer(_textures);
        _ui = new UiRenderer(_textures, _fonts);
        _last = _world.Clock.MonotonicSeconds;
        return ExitOk;
    }

    /// <summary>
    /// Runs one frame in the open window: input, step, draw. False, without running one, once the window is closed,
    /// the frame count has run out or an exit was requested.
    /// </summary>
    public bool Frame()
    {
        if (_ui is null || _exitRequested || Raylib.WindowShouldClose() || (_options.Frames > 0 && FrameCount >= _options.Frames))
        {
            return false;
        }

        var fps = _world.Screen.targetFrameRate > 0 ? _world.Screen.targetFrameRate : _options.TargetFrameRate;
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(Math.Max(0, fps));
            _appliedFps = fps;
        }

        // A minimised window reports a tiny size; the game keeps its screen until it comes back.
        var fit = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _options.AspectWidth, _options.AspectHeight);
        if (_target.Id != 0 && Raylib.IsWindowMinimized())
        {
            fit = _box;
        }

        if (fit.Width != _box.Width || fit.Height != _box.Height || _target.Id == 0)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }

            _target = Raylib.LoadRenderTexture(fit.Width, fit.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _world.Screen.SetResolution(fit.Width, fit.Height);
            _world.Screen.safeArea = new Rect(0f, 0f, fit.Width, fit.Height);
        }

        _box = fit;

        _watch.Restart();
        FeedInput(_box);
        var now = _world.Clock.MonotonicSeconds;
        var dt = FrameCount == 0 ? 1.0 / Math.Max(30, fps > 0 ? fps : 60) : now - _last;
        _last = now;
        _world.Step((float)Math.Max(0.0, dt));
        var stepMs = _watch.Elapsed.TotalMilliseconds;

        _watch.Restart();
        Raylib.BeginTextureMode(_target);
        _scene!.Draw(_world, FrameCount);
        _ui.Draw(_world.UI.BuildRenderList(), _box.Height, FrameCount);
        Raylib.EndTextureMode();

        var lastFrame = _options.Frames > 0 && FrameCount == _options.Frames - 1;
        if (lastFrame && _options.ScreenshotPath is { } path)
        {
            SaveScreenshot(_target, path);
        }

        foreach (var (frame, capture) in _options.Captures)
        {
            if (frame == FrameCount)
            {
                SaveScreenshot(_target, capture);
            }
        }

        if (_requestedScreenshot is { } requested)
        {
            _requestedScreenshot = null;
            SaveScreenshot(_target, requested);
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib.DrawTexturePro(
            _target.Texture,
            new Rectangle(0f, 0f, _box.Width, -_box.Height),
            new Rectangle(_box.X, _box.Y, _box.Width, _box.Height),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
        var drawMs = _watch.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();

        _options.AfterFrame?.Invoke(FrameCount, new FrameStats(stepMs, drawMs));
        FrameCount++;
        return true;
    }

    /// <summary>Frees what the window drew with and closes it.</summary>
    public void Close()
    {
        if (_ui is null)
        {
            return;
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        _scene?.Dispose();
        _fonts?.Dispose();
        _textures?.Dispose();
        _ui = null;
        Raylib.CloseWindow();
    }

    private void FeedInput(in Letterbox box)
    {
        var input = _world.Input;
        var focused = Raylib.IsWindowFocused();
        var readKeyboard = _options.ReadKeyboard && _keys.IsEmpty;
        if (_wasFocused && !focused && _script.IsEmpty && readKeyboard)
        {
            input.ReleaseAll();
            _mouseWasDown = false;
        }

        _wasFocused = focused;
        if (readKeyboard)
        {
            foreach (var (key, raylib) in KeyMap.Keys)
            {
                input.SetKey(key, Raylib.IsKeyDown(raylib));
            }
        }

        _keys.Apply(FrameCount, input);
        _options.Hand?.Apply(input);

        if (!_script.IsEmpty)
        {
            _script.Apply(FrameCount, input);
            return;
        }

        if (!_options.ReadPointer)
        {
            return;
        }

        var position = box.WindowToScreen(Raylib.GetMousePosition());
        input.SetMousePosition(position);
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetMouseButton(0, down);
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero)
        {
            input.AddScroll(new Vector2(wheel.X, wheel.Y));
        }

        // The mouse stands in for finger 0, as on a phone.
        if (down || _mouseWasDown)
        {
            input.SetTouch(0, position, down);
        }

        _mouseWasDown = down;
    }

    private static void SaveScreenshot(RenderTexture2D target, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var image = Raylib.LoadImageFromTexture(target.Texture);

            // Render targets hold their rows bottom first; a PNG starts at the top.
            Raylib.ImageFlipVertical(ref image);
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
            {
                Log.Info($"Screenshot saved to {path} ({target.Texture.Width}x{target.Texture.Height}).");
            }
            else
            {
                Log.Error($"Screenshot could not be written to {path}.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
