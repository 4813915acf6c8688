using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.UI;
using Engine.Cameras;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// A frame of the head-up display's world layer while the camera moves: 40 marks (labels over heaps and pads, some
/// off screen on the edge) and 20 pivots (indicators over pieces), against the same frame with an empty layer as its
/// peer. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class WorldMarksBenchmarks
{
    private TestHost host = null!;
    private Camera camera = null!;
    private RectTransform layer = null!;
    private readonly List<SceneObject> placed = [];
    private int frame;

    [Params(false, true)]
    public bool Marks;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0f, 11f, -8f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var canvasObject = new SceneObject("Canvas", null, new RectTransform());
        canvasObject.AddComponent<Canvas>();
        layer = (RectTransform)new SceneObject("Marks", canvasObject.Transform, new RectTransform()).Transform;
        layer.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        layer.SceneObject.AddComponent<WorldMarksContainer>().Camera = camera;
        if (Marks)
        {
            for (var i = 0; i < 40; i++)
            {
                var point = new SceneObject("Point").Transform;
                point.Position = new Vector3(i % 8 * 6f - 21f, 0f, i / 8 * 7f - 14f);
                var mark = Element("Mark").AddComponent<WorldMark>();
                mark.WorldPivot = point;
                mark.localOffset = new Vector3(0f, 1.4f, 0f);
            }
            for (var i = 0; i < 20; i++)
            {
                var point = new SceneObject("Piece").Transform;
                point.Position = new Vector3(i % 5 - 2f, 0.3f, i / 5 - 2f);
                var pivot = Element("Indicator").AddComponent<WorldPivot>();
                pivot.Camera = camera;
                pivot.Pivot = point;
            }
        }
        host.Step(3);
    }

    private SceneObject Element(string name)
    {
        var obj = new SceneObject(name, layer, new RectTransform());
        ((RectTransform)obj.Transform).SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 40f));
        obj.AddComponent<Image>();
        placed.Add(obj);
        return obj;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame with the camera a little further along.</summary>
    [Benchmark]
    public int Frame()
    {
        frame++;
        camera.Transform.Position = new Vector3(MathF.Sin(frame * 0.01f) * 10f, 11f, -8f);
        host.Step();
        return placed.Count;
    }
}
