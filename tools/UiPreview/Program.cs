/*
 * Shows a sample UI in a window, either to look at, to save as a screenshot or to time. Main reads
 * the options, builds the scene once and then repeats the same steps each frame: queue mouse
 * input, tick the world, draw the background, draw the UI pass. With --host it hands over to
 * RunInHost, which shows the same scene but leaves the loop to DesktopHost. Build is given no
 * world, so both paths create the world with its event system and tween engine before calling it.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Ui;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace UiPreview;

/// <summary>
/// A bare window loop that draws a sample of every UI element and tween, for looking at the UI before the game's
/// host exists, and for timing the UI pass: <c>--screenshot FILE --frames N</c> writes frame N and exits;
/// <c>--bench N</c> adds N extra elements and prints the pass's time per frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var screenshot = Arg(args, "--screenshot");
        // Without --frames the count is 90 for a screenshot and otherwise 0, which means run until
        // the window is closed.
        var frames = int.Parse(Arg(args, "--frames") ?? (screenshot is null ? "0" : "90"), System.Globalization.CultureInfo.InvariantCulture);
        var bench = int.Parse(Arg(args, "--bench") ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        if (args.Contains("--host"))
        {
            return RunInHost(screenshot, frames);
        }

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "UI preview");
        // A target of 0 lifts raylib's frame cap for a benchmark.
        Raylib.SetTargetFPS(bench > 0 ? 0 : 60);
        var world = new World();
        EventSystem.For(world);
        TweenEngine.For(world);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var status = Build(bench);
        var pass = new UiScreenPass();
        var drawTimes = new List<double>();
        var submitTimes = new List<double>();
        var frame = 0;
        var wasDown = false;
        while (!Raylib.WindowShouldClose())
        {
            frame++;
            // The window can be resized, so the size is passed on again every frame, before the
            // tick that may use it.
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var mouse = Raylib.GetMousePosition();
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // Comparing with the previous frame turns the button state into events: one Down on
            // the press, a Move for each further frame while held, one Up on release. A mouse
            // moving with no button held sends nothing. The events are queued before the tick so
            // that it can handle them in the same frame.
            if (down && !wasDown)
            {
                PointerInput.Enqueue(PointerPhase.Down, mouse);
            }
            else if (!down && wasDown)
            {
                PointerInput.Enqueue(PointerPhase.Up, mouse);
            }
            else if (down)
            {
                PointerInput.Enqueue(PointerPhase.Move, mouse);
            }

            wasDown = down;
            // A screenshot or benchmark advances by a fixed 1/60 s, so a given frame shows the
            // same moment of the animations however fast the machine is: frame 90 is at 1.5 s.
            world.Tick(screenshot is null && bench == 0 ? Raylib.GetFrameTime() : 1f / 60f);
            status.Content = $"frame {frame}";

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(70, 130, 180, 255));
            Raylib.DrawRectangleGradientV(0, Raylib.GetScreenHeight() / 2, Raylib.GetScreenWidth(), Raylib.GetScreenHeight() / 2, new Raylib_cs.Color(90, 160, 90, 255), new Raylib_cs.Color(40, 90, 40, 255));
            // Sends the batched background to the graphics library before the stopwatch starts, so
            // its cost is not counted as the UI pass's.
            Rlgl.DrawRenderBatchActive();
            var sw = Stopwatch.StartNew();
            pass.Draw(world, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // The first reading covers the pass's own work in Draw. The second, after the flush
            // below, also includes sending out what the pass left in the batch, so it is never
            // smaller.
            var submitted = sw.Elapsed.TotalMilliseconds;
            Rlgl.DrawRenderBatchActive();
            drawTimes.Add(sw.Elapsed.TotalMilliseconds);
            submitTimes.Add(submitted);
            Raylib.EndDrawing();

            if (screenshot is not null && frame == frames)
            {
                // Raylib writes the file under its working folder by name only; move it where it was asked for.
                var name = Path.GetFileName(screenshot);
                Raylib.TakeScreenshot(name);
                File.Move(Path.Combine(Environment.CurrentDirectory, name), Path.GetFullPath(screenshot), overwrite: true);
                break;
            }

            if (screenshot is null && frames > 0 && frame >= frames)
            {
                break;
            }
        }

        // The first ten frames are dropped so that start-up work does not distort the figures, and
        // needing more than 20 leaves at least 11 to sort. The median is the element at half the
        // count, so 12 samples give the seventh smallest.
        if (bench > 0 && drawTimes.Count > 20)
        {
            var sorted = drawTimes.Skip(10).Order().ToList();
            var submit = submitTimes.Skip(10).Order().ToList();
            Console.WriteLine($"UI pass, {pass.LastDrawnCount} elements: submitted and rasterised min {sorted[0]:0.00} ms, median {sorted[sorted.Count / 2]:0.00} ms, max {sorted[^1]:0.00} ms; submitted only median {submit[submit.Count / 2]:0.00} ms, over {sorted.Count} frames");
        }

        // The pass is disposed while the window's graphics context still exists; CloseWindow ends
        // it.
        pass.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    // The same sample, driven by the game's desktop host instead of the bare loop.
    private static int RunInHost(string? screenshot, int frames)
    {
        var world = new World();
        EventSystem.For(world);
        TweenEngine.For(world);
        var status = Build(0);
        status.Content = "drawn by the desktop host";
        using var pass = new UiScreenPass();
        // The frame number is raised to at least 1, since it is 0 when neither a screenshot nor
        // --frames was given. Here it only selects the screenshot's frame.
        using var host = new DesktopHost(new DesktopHostOptions { Title = "UI preview", ScreenshotPath = screenshot, ScreenshotFrame = Math.Max(1, frames) });
        host.AddScreenPass(pass);
        return host.Run(world);
    }

    /// <summary>
    /// Returns the argument after the first occurrence of the name, or null when the name is absent
    /// or comes last.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Returns the status text so that the caller can change it while running. The extra count adds
    /// benchmark elements on top of the sample.
    /// </summary>
    private static Text Build(int extra)
    {
        var canvas = Ui.CreateCanvas("Canvas");
        // Anchors run from 0 at the bottom to 1 at the top, so elements anchored here use negative
        // y offsets to move down into view, while those at (0.5, 0) use positive ones.
        var top = new Vector2(0.5f, 1f);

        // Currency bar: a pill with a coin and a count, anchored to the top.
        var bar = Ui.CreateImage(canvas.Transform, "CurrencyBar", new EngineColor(0f, 0f, 0f, 0.45f), new Vector2(360, 90), new Vector2(0, -80), top);
        // Half the height of 90 rounds the ends fully into a pill; the coin's 32 on a 64 square
        // makes a circle in the same way.
        bar.CornerRadius = 45;
        var coin = Ui.CreateImage(bar.Transform, "Coin", EngineColor.FromHex("#F5C542"), new Vector2(64, 64), new Vector2(-130, 0));
        coin.CornerRadius = 32;
        coin.BorderWidth = 5;
        coin.BorderColor = EngineColor.FromHex("#B8860B");
        var count = Ui.CreateText(bar.Transform, "Count", "0", 52, new Vector2(220, 80), new Vector2(40, 0));
        count.Alignment = TextAlignment.MiddleLeft;
        var coins = 0;
        // The tween changes only the captured local, from 0 to 1250 and back without end; the
        // update callback is what copies it into the text.
        Tweens.Int(() => coins, v => coins = v, 1250, 2f).WithEase(Easing.OutCubic).WithLoops(-1, LoopMode.Yoyo)
            .WhenUpdated(() => count.Content = coins.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bar.Transform.LocalRotateTo(new Vector3(0, 0, -4), 0.1f).StartFrom(new Vector3(0, 0, 4)).WithLoops(-1, LoopMode.Yoyo);

        var level = Ui.CreateText(canvas.Transform, "Level", "LEVEL 12", 96, new Vector2(900, 120), new Vector2(0, -230), top);
        level.OutlineWidth = 5;

        // A panel with a wrapped paragraph and a button, growing in like a popup.
        var panel = Ui.CreateImage(canvas.Transform, "Panel", new EngineColor(1f, 1f, 1f, 0.92f), new Vector2(860, 760), new Vector2(0, -60));
        panel.CornerRadius = 48;
        panel.BorderWidth = 6;
        panel.BorderColor = EngineColor.FromHex("#2D6CDF");
        var title = Ui.CreateText(panel.Transform, "Title", "Victory!", 110, new Vector2(800, 140), new Vector2(0, -110), top);
        title.Color = EngineColor.FromHex("#2D6CDF");
        var body = Ui.CreateText(panel.Transform, "Body", "Your crowd reached the end of the road with 42 runners. Äpfel, café, 1.234 coins — all glyphs measured from the font.", 46, new Vector2(720, 300), new Vector2(0, 20));
        body.Color = EngineColor.FromHex("#333333");
        var button = Ui.CreateButton(panel.Transform, "Claim", "CLAIM", new Vector2(420, 130), new Vector2(0, 90), new Vector2(0.5f, 0f));
        // Two yoyo loops run to red and back, so the title ends in the colour it had when the
        // click came.
        button.Clicked += () => title.ColorTo(EngineColor.FromHex("#E0463A"), 0.3f).WithLoops(2, LoopMode.Yoyo);
        // The small scale has to be set before the tween starts, since ScaleTo is given only the
        // end value and grows from the current one.
        panel.Transform.LocalScale = new Vector3(0.3f);
        panel.Transform.ScaleTo(1f, 0.3f).WithEase(Easing.OutBack);

        // A faded group and a pulsing hand.
        var group = Ui.CreateImage(canvas.Transform, "Hint", EngineColor.FromHex("#222222"), new Vector2(700, 100), new Vector2(0, 260), new Vector2(0.5f, 0f));
        group.CornerRadius = 20;
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.7f;
        Ui.CreateText(group.Transform, "HintText", "Drag to Start", 56, new Vector2(680, 90));
        var hand = Ui.CreateImage(canvas.Transform, "Hand", EngineColor.White, new Vector2(70, 70), new Vector2(0, 140), new Vector2(0.5f, 0f));
        hand.CornerRadius = 35;
        hand.RectTransform.AnchoredMoveXTo(120f, 0.5f).WithEase(Easing.Linear).WithLoops(-1, LoopMode.Yoyo);
        hand.Transform.ScaleTo(0.6f, 0.4f).WithEase(Easing.InExpo).WithLoops(-1, LoopMode.Yoyo);

        // An overlay canvas above everything else.
        var overlay = Ui.CreateCanvas("Overlay", sortingOrder: 10);
        var status = Ui.CreateText(overlay.Transform, "Status", string.Empty, 30, new Vector2(400, 50), new Vector2(220, 40), Vector2.Zero);
        status.Alignment = TextAlignment.MiddleLeft;
        status.Color = EngineColor.Yellow;
        status.OutlineWidth = 2;

        // The fixed seed gives the same colours and positions on every run, so benchmark timings
        // compare like with like.
        var rand = new Random(7);
        for (var i = 0; i < extra; i++)
        {
            var e = Ui.CreateImage(canvas.Transform, "Extra" + i, new EngineColor((float)rand.NextDouble(), (float)rand.NextDouble(), 0.5f), new Vector2(60, 60), new Vector2(rand.Next(-500, 500), rand.Next(-900, 900)));
            e.CornerRadius = 12;
            // Every fourth box also gets an outlined text, so --bench 100 adds 100 images and 25
            // texts, 125 elements in all.
            if (i % 4 == 0)
            {
                Ui.CreateText(e.Transform, "T", "42", 30, new Vector2(60, 60)).OutlineWidth = 2;
            }
        }

        return status;
    }
}
