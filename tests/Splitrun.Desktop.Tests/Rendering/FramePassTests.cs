using Raylib_cs;
using Splitrun.Desktop.Platform;
using Splitrun.Desktop.Rendering;
using Splitrun.Engine.Services;
using Splitrun.Engine.UI;
using Splitrun.Game.Input;
using Splitrun.Game.Scene;
using Splitrun.Game.Sim;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Tests.Rendering;

/// <summary>
/// A window frame over a world and UI that stand still (the pause view) comes to rest on a kept picture of
/// itself and then draws nothing, yet always shows what drawing it would: a button held down, a counter
/// that changes, a line drawn over one frame or a resized game area show at once, and go again. A frame
/// that changes in a few places only (the start screen) draws those again and still shows what drawing it
/// whole would.
/// </summary>
public sealed class FramePassTests
{
    private const int Width = 270, Height = 480;
    private static readonly Rectangle Box = new(0, 0, Width, Height);
    private static readonly Color Bars = new(18, 26, 46, 255);

    [WindowFact]
    public void ThePauseViewRestsOnItsPictureAndShowsEveryChangeAtOnce() => Run((frame, fresh, runner) =>
    {
        Assert.True(runner.Paused);
        var world = runner.World;
        Frame(frame, runner);
        Frame(frame, runner);
        var kept = Frame(frame, runner);
        Assert.True(frame.Resting, "the third frame of a still pause view draws nothing of the scene or UI");
        for (int i = 0; i < 3; i++) Frame(frame, runner);
        Assert.True(frame.Untouched, "on the software renderer a resting frame leaves the window alone");
        Assert.Equal(0, kept.Difference(Frame(frame, runner)));
        // What drawing it from nothing shows.
        Assert.True(Frame(fresh, runner).Difference(kept) < 0.01, "the kept picture is not the drawn one");

        // A button held down shows pressed at once, and is drawn up again once let go off it.
        var resume = ((PlayerInput)runner.Input.Target!).Buttons.Pressable(ScreenButton.Resume)!;
        var canvas = Canvas.Of(resume.SceneObject)!;
        var centre = canvas.CanvasToScreen(resume.SceneObject.GetComponent<UiRect>()!.CanvasCenter);
        world.UiEvents.PointerDown(0, centre);
        var held = Frame(frame, runner);
        Assert.False(frame.Resting);
        Assert.True(held.Difference(kept) > 0.05, "the held button does not show");
        world.UiEvents.PointerMove(0, new System.Numerics.Vector2(2, 2));
        world.UiEvents.PointerUp(0, new System.Numerics.Vector2(2, 2));
        Assert.True(runner.Paused, "let go off the button, it was not pressed");
        for (int i = 0; i < 5; i++) Frame(frame, runner);
        Assert.True(frame.Untouched);
        Assert.Equal(0, kept.Difference(Frame(frame, runner)));

        // A text under the view changes (a counter): drawn at once, and rested on as the new picture.
        var texts = new List<UiText>();
        world.FindComponents(texts);
        var counter = texts.First(t => t.IsActiveAndEnabled && t.Text.Length > 0 && t.Text.All(char.IsAsciiDigit) && t.EffectiveColor.A > 0.5f);
        counter.Text += "8";
        var changed = Frame(frame, runner);
        Assert.False(frame.Resting);
        Assert.True(changed.Difference(kept) > 0.001, "the changed counter does not show");
        for (int i = 0; i < 5; i++) Frame(frame, runner);
        Assert.True(frame.Untouched);
        Assert.Equal(0, changed.Difference(Frame(frame, runner)));

        // Something drawn over one frame after the pass (a notice) is gone from the next.
        Frame(frame, runner, overlay: true);
        var after = Frame(frame, runner);
        Assert.Equal(0, changed.Difference(after));

        // A smaller game area draws afresh.
        var small = Frame(frame, runner, box: new Rectangle(20, 0, Width - 40, Height));
        Assert.False(frame.Resting);
        Assert.True(small.Difference(changed) > 1);
    });

    [WindowFact]
    public void TheStartScreenDrawsOnlyWhatMovesAndShowsWhatDrawingItWholeWould() => Run(script: "", at: 1.5, test: (frame, fresh, runner) =>
    {
        Assert.False(runner.Paused);
        Picture? last = null;
        // Over a whole cycle of the hand's press, the idle breathing and the pulsing texts.
        int parts = Compare(150);
        Assert.True(parts > 75, $"only {parts} of 150 start screen frames drew just what changed");
        var closed = last!;

        // The settings drop-down opened through the UI event system: its icon spins, its buttons spring out.
        var settings = ((PlayerInput)runner.Input.Target!).Buttons.Pressable(ScreenButton.Settings)!;
        var centre = Canvas.Of(settings.SceneObject)!.CanvasToScreen(settings.SceneObject.GetComponent<UiRect>()!.CanvasCenter);
        runner.World.UiEvents.PointerDown(0, centre);
        runner.World.UiEvents.PointerUp(0, centre);
        Assert.True(Compare(60) > 0, "opening the settings drew nothing in parts");
        Assert.True(last!.Region(0, 0, 0.4f, 0.45f).Difference(closed.Region(0, 0, 0.4f, 0.45f)) > 1, "the settings did not open");

        // Each frame drawn in parts against the same frame drawn whole, by a pass that remembers nothing.
        int Compare(int frames)
        {
            int drewParts = 0;
            for (int i = 0; i < frames; i++)
            {
                var drawn = last = Frame(frame, runner);
                if (!frame.DrewParts) continue;
                drewParts++;
                fresh.Invalidate();
                var whole = Frame(fresh, runner, step: false);
                Assert.True(drawn.Difference(whole) == 0, $"frame {i} drawn in parts differs from it drawn whole by {drawn.Difference(whole)}");
            }

            return drewParts;
        }

        // A frame with something drawn over it is followed by a whole one.
        Frame(frame, runner, overlay: true);
        Frame(frame, runner);
        Assert.False(frame.DrewParts);
    });

    // A scene drawn at a lower scale is shown over the whole game area and the window is not cleared under it:
    // nothing the window held before may show, in the game area or in the bars beside it. At a half, a third
    // and a quarter each pixel of the picture is copied to a square of the window's; between, it is blended.
    [WindowFact]
    public void AScaledSceneCoversTheGameAreaAndTheBarsBesideItAreCleared() => Run(script: "0.3 start; 0.6 swipe left", at: 2, test: (frame, fresh, runner) =>
    {
        const int bar = 15;
        var area = new Rectangle(bar, 0, Width - 2 * bar, Height);
        var stale = new Color(255, 0, 255, 255);
        bool Stale(Color c) => c.R > 200 && c.G < 60 && c.B > 200;
        bool Bar(Color c) => c.R == Bars.R && c.G == Bars.G && c.B == Bars.B;
        var whole = Frame(fresh, runner, box: area, step: false);
        var shown = whole.Region((float)bar / Width, 0, 1 - (float)bar / Width, 1);
        foreach (var (scale, times) in new[] { (0.5f, 2), (1f / 3, 3), (0.25f, 4), (0.7f, 0) })
        {
            frame.Scene.Scale = scale;
            var scaled = Frame(frame, runner, box: area, step: false, before: stale);
            Assert.Equal(0, scaled.Share(Stale));
            Assert.Equal(1, scaled.Share(0, 0, (float)bar / Width, 1, Bar));
            Assert.Equal(1, scaled.Share(1 - (float)bar / Width, 0, 1, 1, Bar));
            var inside = scaled.Region((float)bar / Width, 0, 1 - (float)bar / Width, 1);
            Assert.Equal((240, Height), (inside.Width, inside.Height));
            Assert.True(inside.BlockDifference(shown, 12) < 8, $"at {scale}: mean difference of 12-pixel blocks {inside.BlockDifference(shown, 12):0.0}");
            if (times == 0) continue;
            // Below the HUD, which is drawn at full size.
            int mixed = 0;
            for (int y = inside.Height / 2 / times * times; y + times <= inside.Height; y += times)
            {
                for (int x = 0; x + times <= inside.Width; x += times)
                {
                    var c = inside[x, y];
                    for (int k = 0; k < times * times; k++)
                    {
                        if (!c.Equals(inside[x + k % times, y + k / times])) mixed++;
                    }
                }
            }

            Assert.True(mixed == 0, $"at {scale}: {mixed} pixels differ from the rest of their square");
        }

        frame.Scene.Scale = 1;
    });

    private static Picture Frame(FramePass frame, FrameRunner runner, bool overlay = false, Rectangle? box = null, bool step = true, Color? before = null)
    {
        if (step) runner.Frame();
        var area = box ?? Box;
        Raylib.BeginDrawing();
        if (before is { } c) FrameClear.Clear(c);
        frame.Draw(runner.World, area, Bars, overlaid: overlay);
        if (overlay) Raylib.DrawRectangle(0, Height - 40, Width, 30, Color.Red);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            Raylib.ImageCrop(ref image, Box);
            return Picture.FromImage(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static void Run(Action<FramePass, FramePass, FrameRunner> test) =>
        Run("0.3 start; 0.6 swipe left; 0.9 swipe left; 1.5 key escape", 2, test);

    private static void Run(string script, double at, Action<FramePass, FramePass, FrameRunner> test)
    {
        using var display = DisplayCheck.Connect() ?? throw new InvalidOperationException(DisplayCheck.Message);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(Width, Height, "frame pass test");
        try
        {
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer();
            using var scenePass = new ScenePass(scene);
            using var frame = new FramePass(scenePass, ui);
            using var freshScene = new ScenePass(scene);
            using var fresh = new FramePass(freshScene, ui);
            var session = new GameSession(new GameOptions { Scene = new MainSceneValues { Level = 3 }, Host = new HostServices { Log = new MemoryLog() } });
            var runner = new FrameRunner(session.World, new SimOptions
            {
                Dt = 1f / 60,
                MaxTime = double.PositiveInfinity,
                Script = InputScript.Parse(script),
            });
            session.Boot();
            while (runner.Time < at) runner.Frame();
            test(frame, fresh, runner);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
