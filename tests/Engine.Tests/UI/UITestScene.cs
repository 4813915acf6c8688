/*
 * Owns the host and the fake input that interface tests share, and builds canvases and rectangles
 * as ordinary scene objects. Tests add components to the returned rectangles, then step Host so
 * the UI system processes them.
 */
using System.Numerics;
using Engine.Device;
using Engine.Input;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless runtime with a 1280×720 screen, fake input and helpers to build interface trees.</summary>
internal sealed class UITestScene : IDisposable
{
    public UITestScene()
    {
        // The screen size is static state, so it is set before the host is created and put back in
        // Dispose in case a test changed it.
        Screen.Width = 1280;
        Screen.Height = 720;
        Host = new TestHost();
        Input = new FakeInput();
        Host.Runtime.Input.AddSource(Input);
    }

    public TestHost Host { get; }
    public FakeInput Input { get; }
    public UISystem UI => Host.Runtime.UI;

    /// <summary>
    /// Without a parent this is a root canvas; with one it is nested.
    /// </summary>
    public Canvas Canvas(string name = "Canvas", int order = 0, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent, new RectTransform());
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = new RectTransform();
        // The object needs no variable, as it stays reachable through the rectangle. The rectangle
        // is placed once it has its parent.
        _ = new SceneObject(name, parent, rect);
        rect.SetPlacement(anchorMin, anchorMax, pivot ?? new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>A rectangle of the given size centred at a point of a screen canvas.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 center, Vector2 size) =>
        Rect(name, parent, Vector2.Zero, Vector2.Zero, center, size);

    public static T Add<T>(RectTransform rect) where T : Component, new() => rect.SceneObject.AddComponent<T>();

    public void Dispose()
    {
        Host.Dispose();
        Screen.Width = 1280;
        Screen.Height = 720;
    }
}
