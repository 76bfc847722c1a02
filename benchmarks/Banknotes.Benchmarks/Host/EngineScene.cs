/*
 * Turns the workload into engine nodes and times the two stages of drawing them. The constructor
 * wires fonts and textures to the given window, registers and loads the scene, and runs one step.
 * Each Draw then fills the draw list from the tree and has the renderer execute it, with a
 * stopwatch for each stage. It belongs between the window's BeginCanvas and EndCanvas, as
 * TimeFrames calls it.
 */
using System.Diagnostics;
using System.Numerics;
using Banknotes.Engine;
using Banknotes.Engine.Nodes;
using Banknotes.Engine.Raylib;
using Banknotes.Engine.Rendering;
using Banknotes.Engine.Ui;
using Microsoft.Extensions.DependencyInjection;

namespace Banknotes.Benchmarks.Host;

/// <summary>The workload as an engine node tree, drawn each frame through the draw list and the host's renderer.</summary>
internal sealed class EngineScene : IDisposable
{
    private readonly ServiceProvider _services;
    private readonly World _world;
    private readonly DrawList _list = new();
    private readonly DrawListRenderer _renderer;
    private readonly Stopwatch _fill = new();
    /// <summary>
    /// Counts every Draw call, warm-up included, and is the divisor for both means.
    /// </summary>
    private int _frames;
    private readonly Stopwatch _exec = new();
    /// <summary>
    /// Gives 0 before the first Draw, where the division would yield NaN.
    /// </summary>
    public double ExecuteMilliseconds => _frames == 0 ? 0 : _exec.Elapsed.TotalMilliseconds / _frames;

    public EngineScene(DrawWorkload workload, RaylibWindow window)
    {
        _services = new ServiceCollection()
            .AddSingleton<IFontMetrics>(new RaylibFontMetrics(window))
            .AddSingleton<ITextureFactory>(new RaylibTextureFactory(window.Resources))
            .BuildServiceProvider();
        _world = new World(_services, new WorldOptions { InstallGlobals = false });
        _renderer = new DrawListRenderer(window);
        _world.Scenes.Register("draw-benchmark", scene => Build(scene.Root, workload));
        _world.Scenes.LoadNow("draw-benchmark");
        // One logic step so behaviours have started and labels are laid out.
        _world.Step(0f);
    }

    private static void Build(Node root, DrawWorkload workload)
    {
        foreach (var p in workload.Panels)
        {
            var node = new Node("Panel", root);
            node.Rect.Place(Vector2.Zero, new Vector2(p.X, p.Y), new Vector2(p.Width, p.Height));
            var image = node.AddBehaviour<Image>();
            image.Color = ToColor(p.Top);
            image.CornerRadius = p.Radius;
            // The gradient is set only when the colours differ, so plain panels keep the Image's
            // own default.
            if (p.Top != p.Bottom)
                image.GradientBottom = ToColor(p.Bottom);
        }
        foreach (var t in workload.Texts)
        {
            var node = new Node("Label", root);
            // The box height follows the font size: size 40 gives 52.
            node.Rect.Place(Vector2.Zero, new Vector2(t.X, t.Y), new Vector2(600, t.Size * 1.3f));
            var label = node.AddBehaviour<Label>();
            label.Text = t.Value;
            label.FontSize = t.Size;
            label.Bold = t.Bold;
            label.Color = ToColor(t.Color);
        }
    }

    /// <summary>Mean time of the tree walk that fills the draw list, per frame.</summary>
    public double FillMilliseconds => _frames == 0 ? 0 : _fill.Elapsed.TotalMilliseconds / _frames;

    public int CommandCount => _list.Count;

    public void Draw()
    {
        // Start resumes the stopwatch without clearing it, so the time adds up over all frames.
        _fill.Start();
        _world.Draw(_list);
        _fill.Stop();
        _frames++;
        _exec.Start();
        _renderer.Execute(_list, 0f);
        // raylib collects vertices in a batch. Flushing it here puts the cost of submitting them
        // inside _exec and not in the later end of the canvas.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        _exec.Stop();
    }

    /// <summary>
    /// Reads the same ARGB packing as the bare scene, so both sides get equal colours.
    /// </summary>
    private static Color ToColor(uint argb) =>
        Color.FromBytes((byte)(argb >> 16), (byte)(argb >> 8), (byte)argb, (byte)(argb >> 24));

    public void Dispose()
    {
        // The world goes first because it was built on these services and may still use them while
        // it shuts down.
        _world.Dispose();
        _services.Dispose();
    }
}
