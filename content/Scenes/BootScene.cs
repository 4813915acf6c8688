using System.Numerics;
using Content.Building;
using Content.Data;
using Engine.Mathematics;
using Engine.Scenes;
using Game.Scenes;

namespace Content.Scenes;

/// <summary>
/// The first scene: the data scope with the designers' data, the game scope (with the audio, store review and
/// frame-rate auditor below it) and the loading screen, which shows readiness and then the loading of the gameplay
/// scenes (each brings its own interface scope).
/// </summary>
public sealed class BootScene(ContentOptions options) : SceneBuilder(GameContent.BootScenePath)
{
    public static readonly Color Background = new(0.11f, 0.16f, 0.22f);
    public static readonly Color BarBackground = new(0.2f, 0.27f, 0.35f);
    public static readonly Color BarFill = new(0.42f, 0.82f, 0.45f);

    protected override IEnumerable<float> Build(Scene scene)
    {
        var data = GameData.Create(options);
        yield return 0.5f;

        var dataScope = new SceneObject("DataScope").AddComponent<DataScope>();
        dataScope.injectableAssets = [.. data.All];

        var gameScopeObject = new SceneObject("GameScope");
        gameScopeObject.SetActive(false);
        var gameScope = gameScopeObject.AddComponent<GameScope>();
        gameScope.Parent = dataScope;
        gameScope.injectableComponents.AddRange(DeviceServicesBuilder.Build(gameScopeObject.Transform));

        BuildLoadingScreen(gameScope);
        gameScopeObject.SetActive(true);
    }

    private static void BuildLoadingScreen(GameScope gameScope)
    {
        var canvas = UiBuilder.Canvas("Loading Canvas", order: 100);
        var root = canvas.RectTransform;
        UiBuilder.Image(UiBuilder.Fill("Background", root), Background, raycastTarget: true);
        var title = UiBuilder.Rect("Title", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(800f, 90f));
        UiBuilder.Label(title, "Heapsweep", 72f, Color.White);
        var bar = UiBuilder.Rect("Progress", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(640f, 36f));
        var slider = UiBuilder.ProgressBar(bar, BarBackground, BarFill);
        var percent = UiBuilder.Rect("Percent", root, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -95f), new Vector2(300f, 40f));
        var label = UiBuilder.Label(percent, "0%", 28f, new Color(0.85f, 0.9f, 0.95f));

        var screen = canvas.SceneObject.AddComponent<LoadingScreen>();
        screen.gameScope = gameScope;
        screen.loadingProgress = slider;
        screen.loadingLabel = label;
        // the readiness phase fills the whole bar's range (0 to 7 %), the scene loading the rest
        screen.SetLoadingLimit(1f);
        var canvasObject = canvas.SceneObject;
        screen.onLoadingEnd.AddListener(() => canvasObject.SetActive(false));
    }
}
