using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;

namespace TweenBench;

/// <summary>
/// The per-frame cost of the tween engine and the UI in steady state: tweens that loop forever, a UI tree laid out
/// for drawing, and a drag delivered through the event system. Allocations per frame should be zero.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly List<UiDrawable> _drawList = [];
    private World _world = null!;
    private TweenEngine _engine = null!;
    private float _x;

    [Params(1000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        Screen.SetSize(540, 960);
        _world = new World();
        _engine = TweenEngine.For(_world);
        EventSystem.For(_world);
        var root = new SceneObject("root").Transform;
        for (var i = 0; i < Count; i++)
        {
            var t = new SceneObject("t" + i, root).Transform;
            t.LocalMoveTo(new Vector3(i, 1, 0), 1f + (i % 7 * 0.1f)).WithLoops(-1, LoopMode.Yoyo);
            if (i % 10 == 0)
            {
                new TweenSequence()
                    .Then(t.ScaleTo(2f, 0.5f))
                    .Then(t.LocalRotateTo(new Vector3(0, 90, 0), 0.5f))
                    .ThenCall(() => { })
                    .WithLoops(-1);
            }
        }

        var canvas = Ui.CreateCanvas("Canvas");
        var catcher = Ui.CreateImage(canvas.Transform, "Catcher", Engine.Color.Clear, Vector2.Zero);
        catcher.RectTransform.StretchToParent();
        catcher.SceneObject.AddComponent<DragSink>();
        for (var i = 0; i < 50; i++)
        {
            var panel = Ui.CreateImage(canvas.Transform, "Panel" + i, Engine.Color.White, new Vector2(100, 60), new Vector2((i % 10 * 100) - 450, (i / 10 * 100) - 200));
            Ui.CreateText(panel.Transform, "Label", "Label " + i, 30, new Vector2(100, 60)).Layout.ToString();
        }

        PointerInput.Enqueue(PointerPhase.Down, new Vector2(270, 480));
        _world.Tick(1f / 60f);
    }

    /// <summary>One frame of the tween phase: the leaf tweens and the sequences.</summary>
    [Benchmark]
    public void AdvanceTweens() => _engine.Advance(1f / 60f, 1f / 60f);

    /// <summary>The UI's part of a drawn frame: fit canvases, sync rectangles, collect the draw order.</summary>
    [Benchmark]
    public int CollectDrawOrder()
    {
        Canvas.CollectDrawOrder(_world, _drawList);
        return _drawList.Count;
    }

    /// <summary>One drag step through the event system.</summary>
    [Benchmark]
    public void DeliverDragStep()
    {
        _x = _x > 500 ? 10 : _x + 1;
        PointerInput.Enqueue(PointerPhase.Move, new Vector2(_x, 480));
        _world.PointerSystem!.DeliverPointerEvents();
    }

    private sealed class DragSink : Component, IDragMoveHandler
    {
        public Vector2 Sum { get; private set; }

        public void OnDrag(PointerEvent eventData) => Sum += eventData.Delta;
    }
}
