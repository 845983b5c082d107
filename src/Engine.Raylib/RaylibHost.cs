using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GameEngine.Raylib;

/// <summary>
/// Runs a game in a native window: reads the devices into <see cref="Input"/>, plays an input script over them, runs the
/// runtime's frame, draws the scene and UI, and streams the mixer to the sound device. Window keys: F11 borderless
/// full screen, F3 debug overlay, F2 screenshot into the data folder; Escape is left to the game (its back key).
/// </summary>
public sealed class RaylibHost
{
    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long, seconds.</summary>
    public const float MaxFrameTime = 0.1f;
    private const int BenchWarmupFrames = 30;

    private readonly HostOptions _options;
    /// <summary>When this process started (local time, about 10 ms resolution on Linux).</summary>
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;

    public string Title { get; init; } = "game";
    /// <summary>PNG pictures of the window's icon in a few sizes (the desktop picks one); none leaves the system's.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];
    /// <summary>Start with the window hidden (tests); drawing and screenshots work the same.</summary>
    public bool Hidden { get; init; }
    /// <summary>Called once the runtime exists, before the first scene loads (tests reach the game through it).</summary>
    public Action<Runtime>? Started { get; init; }
    /// <summary>
    /// Called every frame once the devices and the input script are read, before the frame runs, with the run time at
    /// the end of the coming frame and its length: what it writes into <see cref="Input"/> counts as the devices' (tests
    /// drive the game through it as a player would).
    /// </summary>
    public Action<Runtime, double, float>? BeforeFrame { get; init; }
    /// <summary>The X display checked before the window opens (DISPLAY by default; raylib itself always opens DISPLAY).</summary>
    public string? Display { get; init; } = Environment.GetEnvironmentVariable("DISPLAY");
    /// <summary>Where benchmark results go (the console by default).</summary>
    public TextWriter BenchOutput { get; init; } = Console.Out;

    public RaylibHost(HostOptions options) { _options = options; }

    /// <summary>
    /// Runs until the window closes, the game quits, or the time limit passes. 0 on a normal end, 3 without a display,
    /// <see cref="HostedRun.Failed"/> after a fault.
    /// </summary>
    public int Run(IGameApp app)
    {
        using var display = DisplayCheck.Connect(Display);
        if (display is null)
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 3;
        }
        return HostedRun.Run(app, _options, new Window(this, _options.ResolveDataDir(app), display));
    }

    /// <summary>
    /// Call first in Main, before any thread of the game starts: points Xlib at an empty compose table for the rest of the
    /// process. Xlib parses the locale's compose table (dead keys and compose sequences, about 6,000 lines for a UTF-8
    /// locale) each time the window's input method opens, twice while the window opens: 30–45 ms of a start here, and the
    /// host reads keys, never composed text. It takes the C environment, and setenv is not safe while another thread may
    /// read it, so it is set once here and left so. .NET reads its own copy of the environment, taken when the process
    /// started, and hands that copy to child processes: neither sees the change. Without it a window opens the same, only
    /// slower.
    /// </summary>
    public static void PrepareProcess() => ComposeTable.Skip();

    /// <summary>The window, its caches and the sound device around one run, on the system's wall clock.</summary>
    /// <param name="display">The display check's connection, held until the window has its own (see <see cref="DisplayCheck.Connect"/>).</param>
    private sealed class Window(RaylibHost host, string dataDir, IDisposable display) : IHost
    {
        private FontAtlas? _font;
        private MeshCache? _meshes;
        private TextureCache? _textures;
        private ShaderCache? _shaders;
        private DrawExecutor? _executor;
        private Renderer? _renderer;
        private bool _open, _audio;

        public IWallClock? Clock => null;
        public bool CompactAfterLoads => true;

        public void Open(Log log)
        {
            RaylibLog.Install(log);
            // No MSAA hint: on Mesa's software rasteriser it smooths no edge yet costs about 4 ms a frame at 1280×720.
            var flags = ConfigFlags.ResizableWindow;
            if (host.Hidden) flags |= ConfigFlags.HiddenWindow;
            SetConfigFlags(flags);
            InitWindow(Math.Max(64, host._options.Width), Math.Max(64, host._options.Height), host.Title);
            _open = true;
            display.Dispose();
            SetExitKey(KeyboardKey.Null);
            SetIcon(log);
            // The frame loop keeps the cap itself, so it can tell a frame's work from its wait.
            SetTargetFPS(0);
        }

        /// <summary>While the window opens: the fonts' glyph tables and the texts' code points (about 20 ms, no raylib call).</summary>
        public void Prepare(Runtime runtime)
        {
            _font = FontAtlas.FromResources(runtime.Log, runtime.Resources, runtime.Platform.SystemLanguage);
        }

        public void Attach(Runtime runtime)
        {
            runtime.UI.TextMeasurer = _font!;
            // A cap from the command line (or the benchmark's none) holds for this run whatever the game's settings say.
            runtime.Display.FrameRateCapOverride = host._options.BenchFrames is > 0 ? 0 : host._options.Fps;
            if (host._options.Quality is { } quality) runtime.Display.QualityOverride = quality;
            _meshes = new MeshCache();
            _textures = new TextureCache(runtime.Log);
            _shaders = new ShaderCache(runtime.Log);
            _renderer = new Renderer(_meshes, _textures, _shaders, _font!);
            _executor = new DrawExecutor(_shaders, _meshes);
            _audio = true;
            AudioOutput.Start(runtime.Audio, runtime.Log);
            // The window's clipboard, for the game to hand text to the player (an address no browser opened).
            if (runtime.Platform is PlatformBase platform) platform.ClipboardWriter = static text => SetClipboardText(text);
            host.Started?.Invoke(runtime);
        }

        private unsafe void SetIcon(Log log)
        {
            var images = new List<Raylib_cs.Image>();
            foreach (var f in host.IconFiles)
            {
                var img = File.Exists(f) ? LoadImage(f) : default;
                if (img.Data == null) { log.Error($"window icon unavailable: {f}"); continue; }
                ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);   // the only format the window accepts
                images.Add(img);
            }
            if (images.Count == 0) return;
            var all = images.ToArray();
            fixed (Raylib_cs.Image* p = all) SetWindowIcons(p, all.Length);   // copied by the window system
            foreach (var img in all) UnloadImage(img);
        }

        public void Run(Runtime runtime, InputScriptPlayer? script)
        {
            var loop = new FrameLoop(host, runtime, _renderer!, _executor!, _font!, script, dataDir);
            if (host._options.BenchFrames is > 0) loop.Bench(host._options.BenchFrames.Value);
            else loop.Run();
        }

        /// <summary>
        /// A window with just the message, until it is closed, a key or button is pressed, or <see cref="AloneSeconds"/>
        /// pass (less with --quit-after). Takes --screenshot at --at.
        /// </summary>
        public void AlreadyRunning()
        {
            var o = host._options;
            SetConfigFlags(host.Hidden ? ConfigFlags.HiddenWindow : 0);
            SetTraceLogLevel(TraceLogLevel.Warning);
            InitWindow(720, 200, host.Title);
            display.Dispose();
            SetTargetFPS(30);
            double until = Math.Min(AloneSeconds, o.QuitAfter ?? AloneSeconds);
            var shot = o.Screenshot;
            var started = Stopwatch.StartNew();
            while (!WindowShouldClose() && started.Elapsed.TotalSeconds < until)
            {
                if (started.Elapsed.TotalSeconds > 0.3 && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left))) break;
                BeginDrawing();
                ClearBackground(new Raylib_cs.Color(14, 36, 51, 255));
                DrawText($"{host.Title} is already running.", 40, 60, 30, Raylib_cs.Color.White);
                DrawText("This window closes by itself; the running game is unchanged.", 40, 115, 18, new Raylib_cs.Color(184, 212, 227, 255));
                if (shot is not null && started.Elapsed.TotalSeconds >= o.ScreenshotAt)
                {
                    Rlgl.DrawRenderBatchActive();
                    var img = LoadImageFromScreen();
                    ExportImage(img, Path.GetFullPath(shot));
                    UnloadImage(img);
                    shot = null;
                }
                EndDrawing();
            }
            CloseWindow();
        }

        private const double AloneSeconds = 5;

        public void Close()
        {
            if (_audio) AudioOutput.Stop();
            _executor?.Unload();
            _font?.Dispose();
            _shaders?.Unload();
            _textures?.Unload();
            _meshes?.Unload();
            if (_open) CloseWindow();   // last: any unload after it crashes
        }
    }

    private sealed class FrameLoop(RaylibHost host, Runtime runtime, Renderer renderer, DrawExecutor executor, FontAtlas font,
        InputScriptPlayer? script, string dataDir)
    {
        private readonly DrawCommandList _list = new();
        private readonly List<(double At, string Path)> _shots = Shots(host._options);
        private bool _first = true;

        private static List<(double, string)> Shots(HostOptions o)
        {
            var l = new List<(double, string)>(o.Screenshots);
            if (o.Screenshot is { } s) l.Add((o.ScreenshotAt, s));
            l.Sort((a, b) => a.Item1.CompareTo(b.Item1));
            return l;
        }

        public void Run()
        {
            double limit = host._options.QuitAfter ?? double.PositiveInfinity;
            while (!WindowShouldClose() && !runtime.QuitRequested)
            {
                Frame();
                if (runtime.Time.UnscaledTime >= limit) break;
                Pace();
            }
        }

        private string? _title;

        private void Frame(float? fixedDt = null)
        {
            _frameStart = Stopwatch.GetTimestamp();
            font.Refresh();
            ShowTitle();
            float dt = fixedDt ?? (_first ? 1f / 60f : Math.Clamp(GetFrameTime(), 0f, MaxFrameTime));
            _first = false;
            ReadInput(runtime.Input);
            script?.Apply(runtime, runtime.Time.UnscaledTime + dt);
            host.BeforeFrame?.Invoke(runtime, runtime.Time.UnscaledTime + dt, dt);
            WindowKeys();
            ApplyDisplay();
            long t0 = Stopwatch.GetTimestamp();
            runtime.BeginFrame(dt);
            long t1 = Stopwatch.GetTimestamp();
            // Until the run's first drawn frame, a frame whose scene is replaced at its end is not drawn: a first scene
            // that passes straight on (a notice accepted on an earlier run) costs no drawing, only its frame's logic.
            if (_drawnScene is null && runtime.SceneSwitchPending)
            {
                runtime.EndFrame();
                return;
            }
            renderer.Fps = GetFPS();
            int w = GetScreenWidth(), h = GetScreenHeight();
            ChooseScale(w, h);
            bool first = runtime.ActiveScene != _drawnScene;
            // The scene before is gone (collected at the switch): what only it held leaves the GPU before the new
            // scene uploads its own, which then takes that memory instead of more.
            if (first) renderer.ReleaseCollected();
            renderer.Collect(runtime, _list, w, h, Scale, runtime.Display.EffectiveQuality);
            long t2 = Stopwatch.GetTimestamp();
            BeginDrawing();
            executor.Execute(_list.Setup, _list.Items);
            bool shot = TakeDueScreenshots();
            EndDrawing();
            if (first) FirstFrameOfScene();
            long t3 = Stopwatch.GetTimestamp();
            runtime.EndFrame();
            long end = Stopwatch.GetTimestamp();
            _runtimeTicks += t1 - t0 + end - t3;
            _collectTicks += t2 - t1;
            long steps = runtime.Time.PhysicsStepCount;
            _physicsMs += runtime.Time.LastPhysicsMilliseconds * (steps - _lastSteps);
            _lastSteps = steps;
            // A scene's first frame (its loading) and a frame that saved a picture say nothing about the frames to come.
            double now = end / (double)Stopwatch.Frequency;
            if (first) _auto.Restart(now);
            else if (!shot && runtime.Display.ChosenQuality == QualityLevel.Auto)
                _auto.Update(now, (end - _frameStart) / (double)Stopwatch.Frequency, 1.0 / (Cap() > 0 ? Cap() : AutoFrameRate));
        }

        // ---------------------------------------------------------------- frame rate and quality

        /// <summary>What Auto aims at without a cap, frames per second.</summary>
        private const int AutoFrameRate = 60;
        private readonly AdaptiveQuality _auto = new(runtime.Display.AutoQuality);
        private long _frameStart;
        private int _width, _height;

        /// <summary>The 3D render scale of the frame being drawn.</summary>
        public float Scale { get; private set; } = 1f;

        /// <summary>The frame-rate cap in force (the benchmark's override is none), frames per second; 0 for none.</summary>
        private int Cap() => Math.Max(0, runtime.Display.EffectiveFrameRateCap);

        /// <summary>Waits out the rest of the cap's period after a frame's work (from the start of that frame).</summary>
        private void Pace()
        {
            int cap = Cap();
            if (cap <= 0) return;
            double left = 1.0 / cap - (Stopwatch.GetTimestamp() - _frameStart) / (double)Stopwatch.Frequency;
            if (left <= 0) return;
            WaitTime(left);
            // The devices were read at the end of the frame, before the wait: read them again, so the next frame sees
            // input as fresh as when raylib waited itself. A poll empties raylib's queue of key presses, so the presses
            // it holds are taken first; the host reads only states besides (keys down, the pointer, the pad).
            TakePresses();
            PollInputEvents();
        }

        /// <summary>The scale and, under Auto, the level this frame draws at; a resized window measures afresh.</summary>
        private void ChooseScale(int w, int h)
        {
            var display = runtime.Display;
            if (w != _width || h != _height)
            {
                _width = w; _height = h;
                _auto.Restart(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
            }
            if (display.ChosenQuality == QualityLevel.Auto)
            {
                display.AutoQuality = _auto.Level;
                Scale = _auto.Scale;
            }
            else Scale = AdaptiveQuality.ScaleOf(display.EffectiveQuality);
        }

        private Scene? _drawnScene;

        /// <summary>The game's own title for the window, once it names one (and again if it changes).</summary>
        private void ShowTitle()
        {
            var title = runtime.Platform.WindowTitle;
            if (string.IsNullOrEmpty(title) || title == _title) return;
            _title = title;
            SetWindowTitle(title);
            runtime.Log.Info($"window title: {title}");
        }

        /// <summary>One log line per scene shown: how long after the process started its first frame was drawn.</summary>
        private void FirstFrameOfScene()
        {
            _drawnScene = runtime.ActiveScene;
            double ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
            runtime.Log.Info($"first frame of scene {_drawnScene.Name} drawn after {ms:0} ms");
        }

        // Where the frames' time goes, summed since the start (the benchmark reports its share).
        private long _runtimeTicks, _collectTicks, _lastSteps;
        private double _physicsMs;

        private readonly KeyTaps _taps = new();

        private void TakePresses()
        {
            for (int code; (code = GetKeyPressed()) != 0;) _taps.Pressed(Conv.KeyOf(code));
        }

        private void ReadInput(Input input)
        {
            TakePresses();
            for (var k = Key.A; k < Key.Count; k++)
            {
                var rk = Conv.Key(k);
                if (rk != KeyboardKey.Null) input.SetKey(k, _taps.Next(k, IsKeyDown(rk)));
            }
            int h = GetScreenHeight();
            input.ScreenSize = new Vector2(GetScreenWidth(), h);
            input.PointerPosition = Conv.Screen(GetMousePosition(), h);
            input.PointerDown = IsMouseButtonDown(MouseButton.Left);
            bool pad = IsGamepadAvailable(0);
            input.GamepadConnected = pad;
            if (pad)
            {
                input.GamepadLeftStick = Conv.Stick(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY));
                input.GamepadLeftTrigger = Conv.Trigger(GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
                input.GamepadRightTrigger = Conv.Trigger(GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            }
            else
            {
                input.GamepadLeftStick = default; input.GamepadLeftTrigger = 0; input.GamepadRightTrigger = 0;
            }
            for (var b = PadButton.A; b < PadButton.Count; b++) input.SetPadButton(b, pad && IsGamepadButtonDown(0, Conv.Pad(b)));
        }

        private void WindowKeys()
        {
            // Through Input, so scripted presses work too (the device keys are already in it).
            var input = runtime.Input;
            if (input.GetKeyDownRaw(Key.F11)) runtime.Display.FullScreen = !runtime.Display.FullScreen;
            if (input.GetKeyDownRaw(Key.F3)) renderer.DebugOverlay = !renderer.DebugOverlay;
            if (input.GetKeyDownRaw(Key.F2))
                _shots.Insert(0, (0, Path.Combine(dataDir, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png")));
        }

        private bool _borderless;

        /// <summary>What the game's display settings ask, brought about at the start of a frame; no call while nothing changed.</summary>
        private void ApplyDisplay()
        {
            var display = runtime.Display;
            // Borderless rather than exclusive full screen: under some X servers the exclusive mode leaves the drawing
            // at the old size (the window's contents stretch wrong), while the borderless window always fills the monitor.
            if (display.FullScreen != _borderless)
            {
                ToggleBorderlessWindowed();
                _borderless = display.FullScreen;
                runtime.Log.Info(_borderless ? "window: borderless full screen" : "window: windowed");
            }
            display.MeasuredFps = renderer.Fps;
        }

        /// <returns>True when a picture was taken.</returns>
        private bool TakeDueScreenshots()
        {
            bool any = false;
            while (_shots.Count > 0 && _shots[0].At <= runtime.Time.UnscaledTime + 1e-9)
            {
                var path = Path.GetFullPath(_shots[0].Path);
                _shots.RemoveAt(0);
                Rlgl.DrawRenderBatchActive();
                try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                var img = LoadImageFromScreen();
                bool ok = ExportImage(img, path);
                UnloadImage(img);
                if (ok) runtime.Log.Info($"screenshot saved: {path}");
                else runtime.Log.Error($"screenshot not saved: {path}");
                any = true;
            }
            return any;
        }

        /// <summary>
        /// Runs <paramref name="frames"/> uncapped frames; right after each one, replays the draw calls it recorded straight to
        /// raylib (no scene graph, UI layout, physics or mixer around them), then draws an empty frame (clear and present
        /// at the same size: the renderer's floor), so all three see the same load; prints the three frame-time
        /// distributions, the first two also as multiples of the floor, and where the engine frame's own time goes. With
        /// a script, measuring starts once the script has run out (so a script can bring the game to the scene to
        /// measure); under Auto, once it has had <see cref="AutoSettleSeconds"/> to settle.
        /// </summary>
        public void Bench(int frames)
        {
            while (script is { Finished: false } && !WindowShouldClose() && !runtime.QuitRequested) Frame();
            long settle = Stopwatch.GetTimestamp() + (long)(AutoSettleSeconds * Stopwatch.Frequency);
            for (int i = 0; !WindowShouldClose() && !runtime.QuitRequested
                && (i < BenchWarmupFrames || runtime.Display.ChosenQuality == QualityLevel.Auto && Stopwatch.GetTimestamp() < settle); i++) Frame();
            var engine = new double[frames];
            var raw = new double[frames];
            var empty = new double[frames];
            var layer = new double[frames / 8 + 1];
            var stretch = new double[frames / 8 + 1];
            var emptyAtParts = new double[frames / 8 + 1];
            int parts = 0;
            string? leaveOut = host._options.BenchLeaveOut;
            var without = new double[frames];
            var kept = new DrawCommand[1024];
            long allocated = 0, commands = 0;
            long runtimeStart = _runtimeTicks, collectStart = _collectTicks;
            double physicsStart = _physicsMs;
            float minScale = Scale, maxScale = Scale;
            int scaleChanges = 0;
            var firstLevel = runtime.Display.EffectiveQuality;
            // Game time moves by the engine frames alone: the replays in between are not the game's.
            float dt = 1f / 60f;
            int n = 0;
            for (; n < frames && !WindowShouldClose() && !runtime.QuitRequested; n++)
            {
                float scaleBefore = Scale;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame(dt);
                long t1 = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                BeginDrawing();
                executor.Execute(_list.Setup, _list.Items);
                EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                BeginDrawing();
                ClearBackground(_list.Setup.Clear);
                EndDrawing();
                long t3 = Stopwatch.GetTimestamp();
                // The parts, on every eighth frame only: enough for their medians, and the window is not kept busier.
                if (n % 8 == 0)
                {
                    BeginDrawing();
                    executor.ExecutePart(_list.Setup, _list.Items, layer2D: true);
                    EndDrawing();
                    long t4 = Stopwatch.GetTimestamp();
                    BeginDrawing();
                    executor.ExecutePart(_list.Setup, _list.Items, layer2D: false);
                    EndDrawing();
                    layer[parts] = (t4 - t3) * 1000.0 / Stopwatch.Frequency;
                    stretch[parts] = (Stopwatch.GetTimestamp() - t4) * 1000.0 / Stopwatch.Frequency;
                    emptyAtParts[parts++] = (t3 - t2) * 1000.0 / Stopwatch.Frequency;
                }
                engine[n] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                raw[n] = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
                empty[n] = (t3 - t2) * 1000.0 / Stopwatch.Frequency;
                if (leaveOut is not null)
                {
                    // The same frame once more without the meshes left out, right after it: the difference is their cost.
                    var items = _list.Items;
                    if (kept.Length < items.Length) kept = new DrawCommand[items.Length * 2];
                    int k = 0;
                    foreach (ref readonly var c in items)
                        if (!executor.DrawsMesh(c, leaveOut)) kept[k++] = c;
                    long t6 = Stopwatch.GetTimestamp();
                    BeginDrawing();
                    executor.Execute(_list.Setup, kept.AsSpan(0, k));
                    EndDrawing();
                    without[n] = (Stopwatch.GetTimestamp() - t6) * 1000.0 / Stopwatch.Frequency;
                }
                dt = Math.Clamp((float)(engine[n] / 1000), 0f, MaxFrameTime);
                commands += _list.Count;
                if (Scale != scaleBefore) scaleChanges++;
                minScale = MathF.Min(minScale, Scale); maxScale = MathF.Max(maxScale, Scale);
            }
            int m = Math.Max(1, n);
            var e = Stats(engine.AsSpan(0, n)); var r = Stats(raw.AsSpan(0, n)); var z = Stats(empty.AsSpan(0, n));
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            host.BenchOutput.WriteLine(string.Format(inv,
                "bench: {0} frames, {1} draw commands per frame; engine median {2:0.000} ms p99 {3:0.000} ms; raw replay median {4:0.000} ms p99 {5:0.000} ms; ratio {6:0.000} (median), {7:0.000} (p99); engine allocated {8} B per frame",
                n, commands / m, e.Median, e.P99, r.Median, r.P99, r.Median > 0 ? e.Median / r.Median : 0, r.P99 > 0 ? e.P99 / r.P99 : 0,
                allocated / m));
            if (leaveOut is not null)
            {
                var wo = Stats(without.AsSpan(0, n));
                var diff = new double[n];
                for (int i = 0; i < n; i++) diff[i] = raw[i] - without[i];
                host.BenchOutput.WriteLine(string.Format(inv,
                    "bench: raw replay without the meshes named \"{0}\" median {1:0.000} ms; per frame they cost {2:0.000} ms (median of the differences)",
                    leaveOut, wo.Median, Stats(diff).Median));
            }
            host.BenchOutput.WriteLine(string.Format(inv,
                "bench: empty frame (clear and present, {0}x{1}) median {2:0.000} ms p99 {3:0.000} ms; engine median {4:0.00}x it, raw replay median {5:0.00}x it; engine median {6:0.0} FPS",
                GetScreenWidth(), GetScreenHeight(), z.Median, z.P99, z.Median > 0 ? e.Median / z.Median : 0, z.Median > 0 ? r.Median / z.Median : 0,
                e.Median > 0 ? 1000 / e.Median : 0));
            host.BenchOutput.WriteLine(string.Format(inv,
                "bench: parts of the frame (each over an empty frame, medians): the 2D layer {0:0.000} ms, the 3D picture's stretch over the window {1:0.000} ms",
                Stats(layer.AsSpan(0, parts)).Median - Stats(emptyAtParts.AsSpan(0, parts)).Median,
                Stats(stretch.AsSpan(0, parts)).Median - Stats(emptyAtParts.AsSpan(0, parts)).Median));
            host.BenchOutput.WriteLine(string.Format(inv,
                "bench: the 2D layer's texture changes: {0} in the order given, {1} as drawn (last frame)",
                renderer.Batches2D.Given, renderer.Batches2D.Drawn));
            host.BenchOutput.WriteLine(string.Format(inv,
                "bench: quality {0} ({1} at the start of measuring, {2} at the end); 3D scale {3:0.00} to {4:0.00}, {5} changes while measuring",
                runtime.Display.ChosenQuality, firstLevel, runtime.Display.EffectiveQuality, minScale, maxScale, scaleChanges));
            host.BenchOutput.WriteLine(string.Format(inv,
                "bench: engine frame on average: runtime {0:0.000} ms (of which physics steps {1:0.000} ms), scene to draw calls {2:0.000} ms",
                (_runtimeTicks - runtimeStart) * 1000.0 / Stopwatch.Frequency / m, (_physicsMs - physicsStart) / m,
                (_collectTicks - collectStart) * 1000.0 / Stopwatch.Frequency / m));
        }

        /// <summary>Seconds Auto gets before a benchmark measures it.</summary>
        private const double AutoSettleSeconds = 3;

        private static (double Median, double P99) Stats(Span<double> ms)
        {
            if (ms.Length == 0) return (0, 0);
            var s = ms.ToArray();
            Array.Sort(s);
            return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)]);
        }
    }
}
