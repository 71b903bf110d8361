using System.Diagnostics;
using Raylib_cs;
using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Services;
using static Raylib_cs.Raylib;

namespace Velmora.Platform.Hosting;

/// <summary>Something the window draws each frame, in order: 3D views, then UI. Created before the window, loaded after it.</summary>
public interface IWindowLayer : IDisposable
{
    /// <summary>Makes the layer's GL resources once the context exists, before the engine is there (main thread; optional).</summary>
    void Prepare() { }

    /// <summary>Called once the GL context and the engine exist.</summary>
    void Load(Engine engine);

    /// <summary>Off-screen passes (render textures), before the frame's drawing starts. Called on the top layer first.</summary>
    void BeforeDrawing(Engine engine) { }

    /// <summary>
    /// After <see cref="BeforeDrawing"/>: true when this frame's drawing paints every window pixel opaque, so the
    /// layers under it and the window's clear are skipped (a software rasteriser pays for each pixel it fills).
    /// </summary>
    bool CoversWindow => false;

    /// <summary>Draws into the back buffer; sizes in pixels.</summary>
    void Draw(Engine engine, int width, int height);
}

/// <summary>
/// The native window on raylib: resizable, vsync, MSAA, high-DPI, F11 full screen, focus changes delivered as
/// focus events, a screenshot at a chosen second, F12 screenshots into the data folder. Main thread only.
/// </summary>
public sealed class WindowHost : IFrameDrawer, IScreenshots, Rendering.IFrameCounter
{
    private readonly HostOptions options;
    private readonly string? screenshotFolder;
    private readonly Stopwatch sinceStart;
    private Engine engine = null!;
    private IReadOnlyList<IWindowLayer> layers = [];
    private bool lastFocus = true;
    private bool shotTaken;
    private bool playerShot;
    private int exitCode;
    private bool firstFramePresented;
    private readonly Queue<string> shotRequests = new();
    private bool scriptQuit;
    private bool msaa;
    private RendererCache known;
    private string rayFolder = "";

    /// <param name="rendererCachePath">A small file remembering last run's GL renderer and Graphics choice, so multisampling is chosen before the window opens; null keeps nothing.</param>
    public WindowHost(HostOptions options, Stopwatch sinceStart, string? screenshotFolder, string? rendererCachePath)
    {
        this.options = options;
        this.sinceStart = sinceStart;
        this.screenshotFolder = screenshotFolder;
        RendererCachePath = rendererCachePath;
    }

    /// <summary>An input script to run in this window, or null.</summary>
    public InputScript? Script { get; init; }

    /// <summary>The frame-rate counter in the top-left corner; F3 toggles it.</summary>
    public bool Visible { get; set; }

    /// <summary>The graphics preset to use (Auto decides by the GL renderer once the window is open).</summary>
    public Rendering.QualityChoice Quality { get; set; }

    /// <summary>Where last run's GL renderer and Graphics choice are kept, or null.</summary>
    public string? RendererCachePath { get; }

    /// <summary>Milliseconds from process start to the first presented frame (the background, before any scene draws).</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>A human reason when no window can be opened here, or null. Raylib would crash the process without a display.</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var w = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x) && string.IsNullOrEmpty(w)
            ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run Velmora on a desktop, or use --headless"
            : null;
    }

    /// <summary>
    /// Opens the window (main thread, before the engine exists, so the services can start on the pool meanwhile).
    /// <paramref name="choice"/> is the Graphics choice of the command line, or null for the one remembered from
    /// last run. False, with a line on the console, when no window could be opened.
    /// </summary>
    public bool Open(string title, Rendering.QualityChoice? choice)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        known = RendererCache.Read(RendererCachePath);
        // Multisampling is a window-creation hint: it is decided from last run's renderer and Graphics choice, and
        // the window opens without it on the first run (a software renderer pays for every sample; a GPU gets it
        // from the next start on).
        var quality = Rendering.RenderQuality.For(choice ?? known.Choice ?? Rendering.QualityChoice.Auto, known.Renderer ?? "unknown software rasterizer");
        msaa = options.Msaa && quality.Msaa;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!BenchFrames) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // raylib saves its own F12 picture ("screenshot000.png") in the folder that is current when the window opens,
        // which would overwrite a file of the player's there. It opens in a private folder that is emptied at exit;
        // the game's own F12 picture goes to the data folder.
        var workingFolder = Directory.GetCurrentDirectory();
        rayFolder = Path.Combine(Path.GetTempPath(), $"velmora-raylib-{Environment.ProcessId}");
        var moved = TryEnter(rayFolder);
        Trace("window opening");
        InitWindow(options.Width, options.Height, title);
        if (moved) Directory.SetCurrentDirectory(workingFolder);
        if (!IsWindowReady())
        {
            TryRemove(rayFolder);
            Console.Error.WriteLine("Velmora: the window could not be opened (is OpenGL 3.3 available?).");
            return false;
        }
        Trace("window open");
        PresentBackground();
        return true;
    }

    /// <summary>The game's background colour under every scene; the splash fades in over it.</summary>
    private static readonly Raylib_cs.Color Background = new(12, 18, 32, 255);

    /// <summary>
    /// Presents the background at once, while the services and the first scene are still on their way: the
    /// splash's first frames show only this colour (its card fades in from clear), so the window shows the same
    /// picture without waiting for the scene that would draw it.
    /// </summary>
    private void PresentBackground()
    {
        BeginDrawing();
        ClearBackground(Background);
        EndDrawing();
        FirstFrameMs = sinceStart.Elapsed.TotalMilliseconds;
        if (Environment.GetEnvironmentVariable("VELMORA_TRACE_STARTUP") == "1")
            Console.WriteLine($"startup: first-frame-ms {FirstFrameMs:F1}");
    }

    // The frame benchmark runs uncapped so it measures the work, not the wait for the display.
    private static bool BenchFrames => Environment.GetEnvironmentVariable("VELMORA_BENCH_FRAMES") == "1";

    /// <summary>Runs frames in the open window until it is closed or the game quits, then closes it. Returns the exit code.</summary>
    public int Run(Engine engine, IReadOnlyList<IWindowLayer> layers, Func<bool> quitRequested)
    {
        this.engine = engine;
        this.layers = layers;
        var benchFrames = BenchFrames;
        SetWindowMinSize(640, 360);
        SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "close"
        SetTargetFPS(benchFrames ? 0 : GetMonitorRefreshRate(GetCurrentMonitor()) is > 0 and var hz ? hz : 60);
        var frameTimes = new List<double>();
        if (options.Fullscreen == true) ToggleBorderlessWindowed();

        using var raylibInput = new RaylibInput();
        IInputSource input = raylibInput;
        if (Script is not null) input = Script.Attach(engine, input, shotRequests.Enqueue, () => scriptQuit = true);
        engine.AddSystem(new InputState(input));
        foreach (var l in layers) l.Load(engine);
        engine.SetService<IScreenshots>(this);
        engine.SetService<Rendering.IFrameCounter>(this);
        ApplyQuality();
        Trace("layers loaded");

        var first = true;
        while (!WindowShouldClose())
        {
            var focus = IsWindowFocused();
            if (focus != lastFocus)
            {
                lastFocus = focus;
                engine.PostFocus(focus);
            }
            if (IsKeyPressed(KeyboardKey.F11)) ToggleBorderlessWindowed();
            playerShot |= IsKeyPressed(KeyboardKey.F12);
            if (IsKeyPressed(KeyboardKey.F3)) Visible = !Visible;

            // The first frame after a stall (minimised window) can be huge; the engine clamps it.
            var dt = first ? 1f / 60f : GetFrameTime();
            first = false;
            // Frames after the first two seconds, when scenes and caches have settled.
            var settled = benchFrames && sinceStart.Elapsed.TotalSeconds > 2 + FirstFrameMs / 1000;
            if (settled) frameTimes.Add(dt * 1000.0);
            var before = engine.Clock.FixedAccumulator + Math.Min(dt, EngineClock.MaxFrameTime) * engine.Clock.TimeScale;
            if (settled) trace?.BeginFrame();
            engine.Frame(dt, this);
            if (settled) EndTrace(before);
            if (shotTaken || scriptQuit || quitRequested() || engine.GetService<IDevice>()?.QuitRequested == true) break;
        }
        if (benchFrames && frameTimes.Count > 0)
        {
            frameTimes.Sort();
            double P(double q) => frameTimes[Math.Min(frameTimes.Count - 1, (int)(q * (frameTimes.Count - 1)))];
            Console.WriteLine($"frames: n {frameTimes.Count} p50 {P(0.5):F2} ms p99 {P(0.99):F2} ms max {frameTimes[^1]:F2} ms");
            if (StageTimes is { } st) Console.WriteLine($"frame stages (median ms): {st.Report()}");
            if (trace is { Rows.Count: > 0 }) Console.WriteLine($"main thread: {trace.Summary()}");
            trace?.Save();
            if (engine.GetService<Rendering.SceneRenderer>() is { } sr)
                Console.WriteLine($"scene: draws {sr.Stats.DrawCalls} tris {sr.Stats.Triangles} quality {sr.Quality.Name} scale {sr.SceneScale:F2}");
        }
        foreach (var l in layers) l.Dispose();
        CloseWindow();
        TryRemove(rayFolder);
        return exitCode;
    }

    void IFrameDrawer.Draw(Engine e)
    {
        if (!firstFramePresented) Trace("first frame: engine work done");
        var stages = StageTimes;
        stages?.Start();
        if (stages is not null) trace?.DrawStarts();
        // Top layer first: the first one that covers the window hides everything under it, which is not drawn.
        var bottom = 0;
        var covered = false;
        for (var i = layers.Count - 1; i >= 0 && !covered; i--)
        {
            layers[i].BeforeDrawing(e);
            covered = layers[i].CoversWindow;
            if (covered) bottom = i;
        }
        stages?.Mark(0);
        BeginDrawing();
        if (!covered) ClearBackground(Background);
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (bottom > 0) stages?.Mark(1);
        for (var i = bottom; i < layers.Count; i++)
        {
            layers[i].Draw(e, w, h);
            stages?.Mark(1 + Math.Min(i, 1));
        }

        if (Visible) DrawCounter();

        if (options.QuitAfter is { } at && sinceStart.Elapsed.TotalSeconds >= at)
        {
            if (options.ScreenshotPath is { } path) exitCode = Save(path) ? 0 : 1;
            shotTaken = true;
        }
        while (shotRequests.Count > 0)
        {
            var path = shotRequests.Dequeue();
            if (!Save(path)) exitCode = 1;
        }
        if (playerShot && screenshotFolder is not null)
        {
            playerShot = false;
            Directory.CreateDirectory(screenshotFolder);
            var name = Path.Combine(screenshotFolder, $"velmora-{engine.GetService<IDevice>()?.Clock.Now:yyyyMMdd-HHmmss}.png");
            if (Save(name)) engine.Log.Info($"Screenshot saved to {name}");
        }
        if (!firstFramePresented) Trace("first frame: drawn");
        EndDrawing();
        stages?.Mark(3);
        if (!firstFramePresented)
        {
            firstFramePresented = true;
            var sceneFrameMs = sinceStart.Elapsed.TotalMilliseconds;
            engine.Log.Info($"first frame presented after {FirstFrameMs:F0} ms, the first scene's after {sceneFrameMs:F0} ms");
            if (Environment.GetEnvironmentVariable("VELMORA_TRACE_STARTUP") == "1")
                Console.WriteLine($"startup: first-scene-frame-ms {sceneFrameMs:F1}");
        }
    }

    /// <summary>Where a drawn frame's time goes, collected with the frame figures once the first two seconds are over.</summary>
    private DrawStages? StageTimes => benchStages is { } st && sinceStart.Elapsed.TotalSeconds > 2 + FirstFrameMs / 1000 ? st : null;

    private readonly DrawStages? benchStages = BenchFrames ? new DrawStages() : null;

    // VELMORA_FRAME_TRACE=file writes every settled frame's figures there.
    private readonly FrameTrace? trace = BenchFrames ? new FrameTrace(Environment.GetEnvironmentVariable("VELMORA_FRAME_TRACE") is { Length: > 0 } p ? p : null) : null;

    private void EndTrace(double accumulated)
    {
        if (trace is null || benchStages is null) return;
        var steps = (int)Math.Round((accumulated - engine.Clock.FixedAccumulator) / EngineClock.FixedStep);
        trace.Stages(benchStages.Last(0), benchStages.Last(1), benchStages.Last(2), benchStages.Last(3));
        var sr = engine.GetService<Rendering.SceneRenderer>();
        trace.EndFrame(steps, sr?.SceneScale ?? 1f, sr?.Stats.DrawCalls ?? 0, sr?.Uploads ?? 0);
    }

    private static bool TryEnter(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void TryRemove(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder; the system clears it in time.
        }
    }

    private readonly double[] recentFrames = new double[60];
    private int recentCount;

    /// <summary>Frames a second and the slowest frame of the last second, in the corner over everything.</summary>
    private void DrawCounter()
    {
        recentFrames[recentCount++ % recentFrames.Length] = GetFrameTime() * 1000.0;
        var n = Math.Min(recentCount, recentFrames.Length);
        var slowest = 0.0;
        for (var i = 0; i < n; i++) slowest = Math.Max(slowest, recentFrames[i]);
        var scale = engine.GetService<Rendering.SceneRenderer>()?.SceneScale ?? 1f;
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{GetFPS()} fps  max {slowest:F1} ms  3D {scale * 100:F0}%");
        DrawRectangle(8, 8, MeasureText(text, 20) + 16, 30, new Raylib_cs.Color(0, 0, 0, 170));
        DrawText(text, 16, 13, 20, new Raylib_cs.Color(120, 255, 160, 255));
    }

    bool IScreenshots.Request(string path)
    {
        shotRequests.Enqueue(path);
        return true;
    }

    /// <summary>Reads the GL renderer, picks the preset, and remembers the renderer for the next start.</summary>
    private void ApplyQuality()
    {
        var glName = Rendering.GlInfo.Renderer();
        var quality = Rendering.RenderQuality.For(Quality, glName) with { Msaa = msaa };
        if (engine.GetService<Rendering.SceneRenderer>() is { } renderer) renderer.Quality = quality;
        engine.Log.Info($"Graphics: {glName ?? "unknown renderer"}; quality {quality.Name}{(msaa ? ", 4x MSAA" : "")}");
        if (glName is not null) Remember(known with { Renderer = glName });
    }

    /// <summary>Keeps the player's saved Graphics choice for the next start's multisampling decision.</summary>
    public void RememberChoice(Rendering.QualityChoice saved) => Remember(known with { Choice = saved });

    private void Remember(RendererCache next)
    {
        if (next == known || RendererCachePath is null) return;
        known = next;
        next.Write(RendererCachePath);
    }

    private void Trace(string stage)
    {
        if (Environment.GetEnvironmentVariable("VELMORA_TRACE_STARTUP") == "1")
            Console.WriteLine($"startup: {stage} at {sinceStart.Elapsed.TotalMilliseconds:F1} ms jit {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms {System.Runtime.JitInfo.GetCompiledMethodCount()} methods");
    }

    private bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Read back the frame before it is swapped: the portable moment on every driver.
            Rlgl.DrawRenderBatchActive(); // flush queued 2D draws into the back buffer
            var img = LoadImageFromScreen();
            // Translucent layers leave alpha below 1 in the framebuffer; a screenshot is opaque.
            ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            var ok = ExportImage(img, full);
            UnloadImage(img);
            if (!ok) Console.Error.WriteLine($"Velmora: could not write the screenshot {full}");
            return ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Velmora: could not write the screenshot {path}: {ex.Message}");
            return false;
        }
    }
}

/// <summary>Median milliseconds of the drawing stages: off-screen work (shadow map, pictures), the first layer (the 3D scene), later layers (the UI) and the present.</summary>
internal sealed class DrawStages
{
    private static readonly string[] Names = ["offscreen", "scene", "ui", "present"];
    private readonly List<double>[] times = [[], [], [], []];
    private readonly System.Diagnostics.Stopwatch watch = new();
    private double last;
    private int lastStage = -1;

    public void Start()
    {
        watch.Restart();
        last = 0;
    }

    public void Mark(int stage)
    {
        var now = watch.Elapsed.TotalMilliseconds;
        var list = times[stage];
        // Several UI layers add up into one figure for the frame.
        if (stage == 2 && list.Count > 0 && lastStage == 2) list[^1] += now - last;
        else list.Add(now - last);
        lastStage = stage;
        last = now;
    }

    /// <summary>The latest frame's figure of a stage, 0 when none yet.</summary>
    public double Last(int stage) => times[stage] is { Count: > 0 } l ? l[^1] : 0;

    public string Report() => string.Join(", ", Names.Select((n, i) => $"{n} {Median(times[i]):F2}"));

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var sorted = v.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

/// <summary>
/// Last run's GL renderer (first line) and saved Graphics choice (second line, when known) in a small text file
/// of the data folder. It only decides multisampling, which must be chosen before the window and the saves are
/// open; the saves stay the one home of the choice. Best effort: a missing or unreadable file means "unknown".
/// </summary>
internal readonly record struct RendererCache(string? Renderer, Rendering.QualityChoice? Choice)
{
    public static RendererCache Read(string? path)
    {
        try
        {
            if (path is null || !File.Exists(path)) return default;
            var lines = File.ReadAllLines(path);
            var renderer = lines.Length > 0 && lines[0].Trim() is { Length: > 0 } r ? r : null;
            Rendering.QualityChoice? choice = lines.Length > 1 && Enum.TryParse<Rendering.QualityChoice>(lines[1].Trim(), out var c) && Enum.IsDefined(c) ? c : null;
            return new RendererCache(renderer, choice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    public void Write(string path)
    {
        try
        {
            File.WriteAllText(path, Choice is { } c ? $"{Renderer}\n{c}\n" : $"{Renderer}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next start decides again from what it can read; nothing is lost.
        }
    }
}
