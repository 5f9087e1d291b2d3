using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Tintara.Desktop.Audio;
using Tintara.Desktop.Input;
using Tintara.Desktop.Rendering;
using Tintara.Platform;
using Tintara.Platform.Audio;
using Tintara.Platform.Hosting;
using Tintara.Platform.Rendering;
using Tintara.Shell.Language;

namespace Tintara.Desktop.Hosting;

/// <summary>
/// The desktop window and its frame loop: opens the window, lends the game its devices, feeds it
/// input and lifecycle changes, draws its draw list and, with a screenshot asked for, saves a frame.
/// </summary>
public sealed class DesktopHost
{
    public const string Title = "Tintara";
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    /// <summary>No display to open the window on.</summary>
    public const int ExitNoDisplay = 3;
    /// <summary>Another game runs with the same data folder.</summary>
    public const int ExitAlreadyRunning = 4;

    private readonly DesktopOptions _options;
    private bool _softwareGl;
    /// <summary>Frames draw only what changed: the renderer is a software one, whose back buffer is kept after a swap.</summary>
    private bool _partialRedraw;
    /// <summary>The back buffer's age, where the platform reports it.</summary>
    private BackBufferAge? _bufferAge;
    private readonly TextWriter _out;
    private readonly TextWriter _err;

    public DesktopHost(DesktopOptions options, TextWriter? output = null, TextWriter? error = null)
    {
        _options = options;
        _out = output ?? Console.Out;
        _err = error ?? Console.Error;
        DataDir = Tintara.Platform.Storage.DataFolder.Resolve(options.DataDir);
    }

    public string DataDir { get; }

    public static GameOptions ToGameOptions(DesktopOptions o) => new()
    {
        DataDir = o.DataDir,
        StoreDir = o.StoreDir,
        ServerUrl = o.ServerUrl,
        Mute = o.Mute,
        Log = o.Log,
        StartScene = o.Scene,
        StartLevel = o.Level,
        Language = o.Language,
        SystemLanguage = Tintara.Shell.Language.Lang.SystemLanguage(),
    };

    /// <summary>Frames the game runs while the window opens: the first builds the start scene, the second
    /// runs its start (the splash goes straight on to the home screen when there is nothing to wait for).</summary>
    public const int WarmTicks = 2;

    /// <summary>The game made (and its first frames run) off the main thread, or why it could not be.</summary>
    private sealed record Started(IHostedGame? Game, IAudioBackend? Audio, Exception? CreateError, Exception? TickError);

    /// <summary>Runs until the window closes (or the screenshot is saved); returns the exit code.</summary>
    public int Run(Func<HostServices, GameOptions, IHostedGame> createGame)
    {
        string? noDisplay = DisplayProbe.Missing();
        if (noDisplay != null)
        {
            _err.WriteLine(noDisplay);
            return ExitNoDisplay;
        }
        // Finding the font (fontconfig runs a process), rasterising its glyphs, opening the audio device,
        // making the game and running its first frames need no window: they run on a worker while the
        // window and its GL context open, which takes a software rasteriser a good part of a second.
        // Only one thread touches the game at a time: the main thread takes it over after the join below.
        // before any other thread runs: the environment is not safe to change while others read it
        _softwareGl = DisplayProbe.SoftwareGlLikely();
        if (_softwareGl) DisplayProbe.LimitSoftwareRasteriser();
        // The game is made beside the font: it measures text only once its scenes are built, and its measurer
        // waits for the font's advances then (those of the TrueType font, or of the built-in one once the window
        // is open and it is loaded). The atlas holds the glyphs of the language this run starts in (the game
        // settles on the same one).
        _fontLanguage = Lang.Choose(_options.Language, RememberedLanguage(DataDir), Lang.SystemLanguage());
        var metrics = new TaskCompletionSource<ITextMeasurer>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fontWork = Task.Run(() =>
        {
            string? file = SystemFont.Find();
            var prepared = GameFont.Prepare(file, _fontLanguage);
            if (prepared != null) metrics.TrySetResult(prepared.Metrics);
            return (file, prepared);
        });
        // opening the audio device (about 0.1 s, longer without a sound card) overlaps the window's opening;
        // a muted game opens none
        var audioWork = _options.Mute ? Task.FromResult<IAudioBackend>(new SilentAudioBackend()) : Task.Run(RaylibAudioBackend.Open);
        var clipboard = new RaylibClipboard();
        var opener = new ExternalOpener(failed: Tintara.Platform.Services.UrlOpener.ReportFailure);
        _measurer = new SwitchableMeasurer(new PendingMeasurer(metrics.Task));
        var gameWork = Task.Run(() => Start(createGame, new HostServices(_measurer, audioWork.Result, clipboard, opener.Open)));
        if (!OpenWindow())
        {
            metrics.TrySetResult(new ApproximateTextMeasurer());
            try { gameWork.Wait(); } catch (AggregateException) { } // the game is left as it is; nothing runs on
            _err.WriteLine("Tintara: could not open a window (is a display available?)");
            return ExitFailure;
        }

        GameFont? font = null;
        RaylibRenderer? renderer = null;
        IAudioBackend? audio = null;
        try
        {
            var (fontFile, prepared) = fontWork.Result;
            _fontFile = fontFile;
            font = GameFont.Load(fontFile, prepared);
            metrics.TrySetResult(font.Metrics);
            renderer = new RaylibRenderer(font);
            if (_partialRedraw && !gameWork.IsCompleted) WarmUpRasteriser(font);
            var started = gameWork.Result;
            audio = started.Audio;
            if (started.CreateError is { } e)
            {
                string? log = CrashLog.Write(DataDir, e);
                _err.WriteLine("Tintara: the game could not start: " + e.Message + (log != null ? " (details in " + log + ")" : ""));
                return ExitFailure;
            }
            if (started.TickError is { } tickError) throw new AggregateException(tickError.Message, tickError);
            return Loop(started.Game!, renderer, audio!);
        }
        catch (Exception e)
        {
            metrics.TrySetResult(new ApproximateTextMeasurer()); // a game still being made is not left waiting
            var error = e is AggregateException { InnerException: { } inner } ? inner : e;
            string? log = CrashLog.Write(DataDir, error);
            _err.WriteLine("Tintara stopped after an error: " + error.Message + (log != null ? " (details in " + log + ")" : ""));
            return ExitFailure;
        }
        finally
        {
            KeepPlace();
            // the loop may have changed the font (another language): the renderer holds the one in use
            var lastFont = renderer?.Font ?? font;
            renderer?.Dispose();
            lastFont?.Dispose();
            (audio as IDisposable)?.Dispose();
            GlfwEventSource.StopPosting(); // a reply that comes in from now on wakes nobody
            // Raylib keeps its window flags across windows in one process: leave fullscreen first.
            if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Makes the game at the window size asked for and runs its first <see cref="WarmTicks"/> frames.</summary>
    private Started Start(Func<HostServices, GameOptions, IHostedGame> createGame, HostServices services)
    {
        IHostedGame game;
        try { game = createGame(services, ToGameOptions(_options)); }
        catch (Exception e) { return new Started(null, services.Audio, e, null); }
        try
        {
            game.Resize(_options.WindowWidth, _options.WindowHeight);
            for (int i = 0; i < WarmTicks; i++) game.Tick(FrameSeconds);
        }
        catch (Exception e) { return new Started(game, services.Audio, null, e); }
        return new Started(game, services.Audio, null, null);
    }

    /// <summary>
    /// While the game is still being made: one of each kind of drawing the first frame does (plain shapes, textures
    /// filtered by nearest pixel and bilinear, clamped, and the font's mipmapped glyphs), drawn into the back buffer
    /// and never shown (nothing is swapped; the first frame draws over it whole). A software rasteriser compiles its
    /// code for each kind on first use: the first picture then finds that done.
    /// </summary>
    private static void WarmUpRasteriser(GameFont font)
    {
        Image image = Raylib.GenImageColor(4, 4, Color.White);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        for (int scissor = 0; scissor < 2; scissor++)
        {
            if (scissor == 1) Raylib.BeginScissorMode(0, 0, 16, 16);
            Raylib.DrawRectangle(0, 0, 8, 8, new Color(20, 30, 40, 200));
            Raylib.DrawTriangle(new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 8), new System.Numerics.Vector2(8, 0), Color.White);
            Raylib.DrawCircleSector(new System.Numerics.Vector2(4, 4), 4, 0, 360, 12, Color.White);
            foreach (var filter in new[] { TextureFilter.Point, TextureFilter.Bilinear })
            {
                Raylib.SetTextureFilter(texture, filter);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 4, 4), new Rectangle(0, 0, 7, 7), default, 0f, new Color(255, 255, 255, 128));
                Rlgl.DrawRenderBatchActive();
            }
            Raylib.DrawTextCodepoint(font.Font, 'A', default, 12, Color.White);
            Rlgl.DrawRenderBatchActive();
            if (scissor == 1) Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(texture);
    }

    /// <summary>The font's measurer once it is known: the first measurement waits for it.</summary>
    private sealed class PendingMeasurer(Task<ITextMeasurer> font) : ITextMeasurer
    {
        private ITextMeasurer? _font;
        public (float Width, float Height) Measure(string text, float fontSize) => (_font ??= font.Result).Measure(text, fontSize);
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling quadruples the work of a software rasteriser for little gain at these sizes.
        bool software = _softwareGl;
        Raylib.SetConfigFlags(software ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        if (GlfwEventSource.TryStartGlfw() == false) return false;
        Raylib.InitWindow(_options.WindowWidth, _options.WindowHeight, Title);
        if (!Raylib.IsWindowReady()) return false;
        PlaceWindow();
        string? gl = GlRenderer.Name();
        Log.Info("display: " + (gl ?? "unknown renderer") + (software ? ", no multisampling" : ""));
        if (!software && GlRenderer.IsSoftware(gl)) GlRenderer.DisableMultisample();
        _partialRedraw = software || GlRenderer.IsSoftware(gl);
        if (_partialRedraw)
        {
            _bufferAge = BackBufferAge.TryOpen(out string why);
            Log.Info(_bufferAge != null ? "display: back buffer age read through " + _bufferAge.Source
                : "display: back buffer age unknown (" + why + "); whole frames after window changes and every second");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(CommandLine.MinWindowSide, CommandLine.MinWindowSide);
        Raylib.SetTargetFPS(60);
        return true;
    }

    /// <summary>Where the window opened and whether it goes fullscreen: the command line, else the remembered place.</summary>
    private WindowPlan _plan;
    private readonly FullscreenToggle _fullscreen = new();

    /// <summary>Screenshot runs open exactly as asked and keep nothing: their pictures depend neither on the screen
    /// they run on nor on earlier runs.</summary>
    private bool KeepsPlace => _options.ScreenshotPath == null;

    private void PlaceWindow()
    {
        if (!KeepsPlace)
        {
            _plan = new WindowPlan(_options.WindowWidth, _options.WindowHeight, null, null, _options.Fullscreen);
            return;
        }
        var saved = WindowPlacement.Load(DataDir);
        _plan = WindowPlacement.Plan(_options, saved, WindowPlacement.Monitors(), WindowPlacement.Pointer());
        WindowPlacement.Apply(_plan);
        Log.Info("window: " + _plan.Width + "x" + _plan.Height + (_plan.X is { } x ? " at " + x + "," + _plan.Y : "")
            + (saved != null && !_options.WindowGiven ? " (remembered)" : ""));
    }

    /// <summary>The window's place for the next start (at every way out of the frame loop).</summary>
    private void KeepPlace()
    {
        if (!KeepsPlace || !Raylib.IsWindowReady()) return;
        WindowPlacement.Save(DataDir, WindowPlacement.Current(_fullscreen));
    }

    private int Loop(IHostedGame game, RaylibRenderer renderer, IAudioBackend audio)
    {
        var list = new DrawList();
        var events = GlfwEventSource.TryInstall(out string? unreachable);
        if (events == null) Log.Info("input: the window's events cannot be reached (" + unreachable + "); reading the polled state");
        var input = new InputPump(events ?? (IInputSource)new PolledInputSource());
        var pads = new GamepadSource(new RaylibPads());
        var history = new FrameHistory();
        var part = new PartRedraw();
        bool focused = Raylib.IsWindowFocused(), minimised = Raylib.IsWindowMinimized();
        var background = new BackgroundTracker();
        var quit = new QuitHandshake();
        var fullscreen = _fullscreen;
        bool screenshot = _options.ScreenshotPath != null;

        if (_plan.Fullscreen) fullscreen.Toggle();
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        game.Resize(width, height);

        // Where the window system's wait can be reached, the loop paces itself: it sleeps in that wait, which any
        // input, or a job posted for the main thread (an HTTP reply), ends at once, instead of Raylib's frame wait,
        // which spins the last part of every frame. A still screen sleeps until the game's next scheduled change.
        bool paced = !screenshot && events != null && GlfwEventSource.CanWait;
        SubBufferCopy? copy = null;
        if (paced)
        {
            Raylib.SetTargetFPS(0);
            game.Wake = GlfwEventSource.PostEmptyEvent;
            if (_partialRedraw)
            {
                copy = SubBufferCopy.TryOpen(out string why);
                Log.Info(copy != null ? "display: frames drawn in part are shown in part (GLX_MESA_copy_sub_buffer)"
                    : "display: frames are shown whole (" + why + ")");
            }
        }
        var meter = new FrameRateMeter();
        var clock = Stopwatch.StartNew();
        double last = 0, lastInput = 0, rested = 0, wholeUntil = 0;
        for (int frame = 1; ; frame++)
        {
            double start = clock.Elapsed.TotalSeconds;
            if (quit.Step(Raylib.WindowShouldClose() || QuitSignals.Requested, game.WantsQuit, out bool askGame)) return ExitOk;
            if (askGame) game.QuitRequested();

            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w != width || h != height)
            {
                width = w; height = h;
                game.Resize(w, h);
                // the window system may resize the drawable a little after it reports the new size, and the back
                // buffers come back with no picture: whole frames are drawn and shown for a moment, still screen or not
                wholeUntil = start + ResizeSettleSeconds;
            }
            if (start < wholeUntil)
            {
                history.Invalidate();
                part.Invalidate();
            }
            if (events != null && events.TakeRefresh()) history.Invalidate();
            if (Raylib.IsWindowFocused() != focused || Raylib.IsWindowMinimized() != minimised)
            {
                // a window shown again or raised may come back with a back buffer other than the one drawn
                focused = Raylib.IsWindowFocused(); minimised = Raylib.IsWindowMinimized();
                part.Invalidate();
            }
            var box = Letterbox.For(w, h);

            _options.Keys?.Play(frame, game);
            if (input.Poll(game, box))
            {
                fullscreen.Toggle();
                // the size change reaches the game next frame
            }
            pads.Poll(game, start);
            if (input.LastEventCount > 0 || pads.LastEventCount > 0) lastInput = start;

            bool? changed = background.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            if (changed.HasValue) game.BackgroundChanged(changed.Value);

            audio.Update();
            // a stall of the window (dragged, stopped) does not make the game jump; a rest the game allowed is taken in whole
            double dt = screenshot ? FrameSeconds : Math.Min(start - last, 0.25 + rested);
            double sinceLast = start - last;
            last = start;
            rested = 0;
            game.Tick(dt);
            if (!ReferenceEquals(Lang.Code, _fontLanguage) && Lang.Code != _fontLanguage)
            {
                SwitchFont(renderer, Lang.Code);
                history.Invalidate();
            }

            list.Clear();
            game.BuildDrawList(list);

            // Under a software rasteriser the back buffer keeps its picture after a swap, so only the part of
            // the canvas that changed is drawn again (a pulsing button, a pouring tube), not the whole window.
            // Screenshot runs draw every frame, in the same way, so the saved picture is the one a player sees.
            // Where the buffer's age says it holds another picture, or it cannot be read and a window change
            // or a second has passed since the last whole frame (PartRedraw), the whole frame is drawn.
            CanvasArea? changedArea = null;
            bool same;
            double now = screenshot ? frame * FrameSeconds : start;
            if (_partialRedraw && history.TryChangedArea(list, renderer.Measurer, out var area))
            {
                same = area.IsEmpty;
                if (!same && part.MayDrawPart(_bufferAge?.Read() ?? BackBufferAge.Unknown, now)) changedArea = area;
            }
            else same = !screenshot && history.SameAsLast(list);
            if (same && !screenshot)
            {
                // nothing on screen changes: keep the picture shown and sleep until input, a posted job or the
                // game's next scheduled change (at least until the next frame is due)
                if (frame > 1) meter.Frame(sinceLast, drawn: false);
                game.FramePresented();
                double wait = FrameSeconds;
                if (paced && !quit.Asked)
                {
                    double due = game.SecondsUntilChange();
                    if (audio is RaylibAudioBackend { Looping: true }) due = Math.Min(due, LoopCheckSeconds);
                    if (pads.AnyConnected) due = Math.Min(due, GamepadPollSeconds); // a gamepad sends no events: it is read
                    if (due > wait) wait = due;
                }
                Rest(wait - (clock.Elapsed.TotalSeconds - start), events != null);
                if (wait > FrameSeconds) rested = wait;
                continue;
            }
            history.Remember(list);
            part.Drawn(changedArea == null, now);

            Raylib.BeginDrawing();
            renderer.Render(list, box, changedArea);
            if (screenshot && frame >= _options.Frames)
            {
                Rlgl.DrawRenderBatchActive();
                bool saved = SaveScreenshot(_options.ScreenshotPath!);
                Raylib.EndDrawing();
                return saved ? ExitOk : ExitFailure;
            }
            if (changedArea != null && copy != null)
            {
                // shown only where it was drawn, without a swap: the back buffer keeps this picture
                Rlgl.DrawRenderBatchActive();
                var (ax, ay, aw, ah) = renderer.DrawnArea;
                copy.Show(ax, ay, aw, ah, Raylib.GetRenderHeight());
                Raylib.PollInputEvents();
            }
            else Raylib.EndDrawing();
            if (frame > 1) meter.Frame(sinceLast);
            game.FramePresented();
            // Calm: with no input for a while, what still moves (a pulse, a shimmer) is drawn at half the pace;
            // any event ends the wait at once and the next frames run at full pace again.
            bool calm = !screenshot && events != null && start - lastInput > CalmAfterSeconds;
            if (paced)
            {
                // the next frame starts when its time has come; input that arrives meanwhile waits for it
                double deadline = start + (calm ? CalmFrameSeconds : FrameSeconds);
                for (double left = deadline - clock.Elapsed.TotalSeconds; left > 0.0005; left = deadline - clock.Elapsed.TotalSeconds)
                {
                    GlfwEventSource.WaitEvents(left);
                    if (calm && events!.HasPending) break;
                }
            }
            else if (calm)
                GlfwEventSource.WaitEvents(CalmFrameSeconds - (clock.Elapsed.TotalSeconds - start));
        }
    }

    private string _fontLanguage = Lang.English;
    private string? _fontFile;
    private SwitchableMeasurer? _measurer;

    /// <summary>The player picked another language: loads an atlas with its glyphs (once per change; the scene
    /// is rebuilt in the new language anyway).</summary>
    private void SwitchFont(RaylibRenderer renderer, string language)
    {
        _fontLanguage = language;
        if (_fontFile == null || renderer.Font.Path == null) return; // the built-in font has what it has
        var prepared = GameFont.Prepare(_fontFile, language);
        if (prepared == null) return;
        var old = renderer.Font;
        var font = GameFont.Load(_fontFile, prepared);
        renderer.UseFont(font);
        if (_measurer != null) _measurer.Inner = font.Metrics;
        old.Dispose();
    }

    /// <summary>The language the player chose earlier, read from the preference file without changing it.</summary>
    public static string? RememberedLanguage(string dataDir)
    {
        try
        {
            string path = Path.Combine(dataDir, "prefs.json");
            if (!File.Exists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(Lang.PrefsKey, out var v) && v.ValueKind == JsonValueKind.String
                ? Lang.Match(v.GetString()) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { return null; }
    }

    /// <summary>While a gamepad is connected, the longest sleep: its buttons and stick are read by polling (only its
    /// plugging in or out wakes the window system's wait).</summary>
    public const double GamepadPollSeconds = 1.0 / 30.0;

    /// <summary>How long after a change of the window's size every frame is drawn and shown whole.</summary>
    public const double ResizeSettleSeconds = 0.5;

    /// <summary>While a looping sound plays, the longest sleep: its restart comes from the loop.</summary>
    public const double LoopCheckSeconds = 0.05;

    /// <summary>Seconds without input after which moving pictures are drawn at <see cref="CalmFrameSeconds"/>.</summary>
    public const double CalmAfterSeconds = 2.0;
    /// <summary>The pace of a calm screen: 30 frames a second.</summary>
    public const double CalmFrameSeconds = 1.0 / 30.0;

    /// <summary>The frame pace: 60 frames a second.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Waits up to <paramref name="seconds"/> (less when an event arrives), then takes in the window's events.</summary>
    private static void Rest(double seconds, bool canWaitForEvents)
    {
        if (seconds > 0.001)
        {
            if (canWaitForEvents && GlfwEventSource.CanWait) GlfwEventSource.WaitEvents(seconds);
            else Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
        Raylib.PollInputEvents();
    }

    private bool SaveScreenshot(string file)
    {
        string path = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(path);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _err.WriteLine("Tintara: could not create the folder for the screenshot: " + e.Message);
            return false;
        }
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) _out.WriteLine("screenshot: " + path);
        else _err.WriteLine("Tintara: could not save the screenshot to " + path);
        return ok;
    }
}
