using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quillorb.Engine.Desktop;

namespace Quillorb.Bench.Drawing;

/// <summary>
/// Drawing 1,000 sprites and 12 canvases of text in the desktop host (vsync off, uncapped), as ms per
/// frame of the draw step only, through the engine and through a plain SpriteBatch in the same run.
/// Blocks of frames alternate between the two so drift in the machine touches both alike. Each frame is
/// timed twice: when the draw calls have been issued, and once the GPU has finished them (a one-pixel
/// read-back forces that; with a software rasterizer that is where the pixels are made), and the bytes the
/// draw step allocates on the game thread.
/// Usage: <c>drawing [--shots DIR]</c>.
/// </summary>
internal static class DrawingBenchmark
{
    private const int WarmupFrames = 90;
    private const int BlockFrames = 60;
    private const int Blocks = 12;

    public static int Run(string[] args)
    {
        // `--shots DIR` saves one picture of each side, to check they draw the same thing.
        var shots = args.Length >= 2 && args[0] == "--shots" ? args[1] : null;
        var scene = new DrawingScene();
        ReferenceDrawer? reference = null;
        var submit = new[] { new List<double>(), new List<double>() };
        var finish = new[] { new List<double>(), new List<double>() };
        var allocated = new long[2];
        var pixel = new Color[1];
        var frame = 0;
        var sw = new Stopwatch();

        var options = new DesktopHostOptions
        {
            App = Window.GameApp.Desktop,
            Title = "Quillorb drawing bench",
            Frames = 2 * WarmupFrames + 2 * Blocks * BlockFrames,
        };
        options.DrawStep = (device, drawEngine) =>
        {
            // Warm-up: the engine first, then the reference; then alternating blocks.
            var index = frame++;
            int side;
            bool timed;
            if (index < 2 * WarmupFrames)
            {
                side = index < WarmupFrames ? 0 : 1;
                timed = false;
            }
            else
            {
                side = (index - 2 * WarmupFrames) / BlockFrames % 2;
                timed = true;
            }
            if (side == 1)
                reference ??= new ReferenceDrawer(device, scene);

            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            if (side == 0)
                drawEngine();
            else
                reference!.Draw(device);
            var issued = sw.Elapsed.TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            device.GetBackBufferData(new Rectangle(0, 0, 1, 1), pixel, 0, 1);
            var done = sw.Elapsed.TotalMilliseconds;
            if (shots is not null && (index == WarmupFrames - 1 || index == 2 * WarmupFrames - 1))
                Screenshot.SaveBackBuffer(device, Path.Combine(shots, side == 0 ? "engine.png" : "spritebatch.png"));
            if (timed)
            {
                submit[side].Add(issued);
                finish[side].Add(done);
                allocated[side] += bytes;
            }
        };

        var code = new DesktopHost(options).Run(scene.Build);
        reference?.Dispose();
        if (code != DesktopHost.ExitOk)
        {
            Console.Error.WriteLine($"The desktop host ended with code {code}.");
            return code;
        }

        Console.WriteLine(Invariant($"drawing: {DrawingScene.SpriteCount} sprites, {DrawingScene.CanvasCount} canvases with text, {options.Width}x{options.Height}, {Blocks * BlockFrames / 2} frames per side"));
        Report("issued", submit);
        Report("finished", finish);
        Console.WriteLine(Invariant($"  allocated engine {(double)allocated[0] / submit[0].Count:0} B/frame, SpriteBatch {(double)allocated[1] / submit[1].Count:0} B/frame (the draw step only)"));
        return 0;
    }

    private static void Report(string what, List<double>[] times)
    {
        var engine = Stats(times[0]);
        var plain = Stats(times[1]);
        Console.WriteLine(Invariant($"  {what,-8} engine {engine.Median:0.000} ms median ({engine.Mean:0.000} mean), SpriteBatch {plain.Median:0.000} ms median ({plain.Mean:0.000} mean): ratio {engine.Median / plain.Median:0.00}x median, {engine.Mean / plain.Mean:0.00}x mean"));
    }

    private static (double Median, double Mean) Stats(List<double> times)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        return (sorted[sorted.Length / 2], sorted.Average());
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
