using System.Globalization;
using Core.Disposables;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Game.Scenes;

/// <summary>
/// Shows the game's readiness, then the loading of the gameplay scenes, on a slider and a percentage label; lets the
/// scenes manager load once the game scope is ready.
/// </summary>
public sealed class LoadingScreen : Behaviour
{
    [Authored] public GameScope? gameScope;
    [Authored] public Slider? loadingProgress;
    [Authored] public TextLabel? loadingLabel;
    [Authored] public AuthoredEvent onLoadingBegin = new();
    [Authored] public AuthoredEvent onLoadingEnd = new();

    private float loading;
    private float loadingRangeBegin;
    private float loadingRangeEnd;

    /// <summary>The value shown, 0 to 1.</summary>
    public float Loading => loading;

    public void UpdateProgress(float progress)
    {
        loading = loadingRangeBegin + (loadingRangeEnd - loadingRangeBegin) * progress;
        if (loadingProgress != null) loadingProgress.Value = loading;
        if (loadingLabel is null) return;
        // the percentage is formatted on the stack and compared with the shown text, so a new text is made only
        // when the shown one changes (the formatter's own rounding decides, no second rounding rule)
        Span<char> text = stackalloc char[32];
        if (!loading.TryFormat(text, out var length, "P0", CultureInfo.CurrentCulture))
        {
            loadingLabel.Text = loading.ToString("P0", CultureInfo.CurrentCulture);
            return;
        }
        var shown = text[..length];
        if (!shown.SequenceEqual(loadingLabel.Text)) loadingLabel.Text = new string(shown);
    }

    /// <summary>The shown range becomes [current value, <paramref name="end"/>] (for authored events).</summary>
    public void SetLoadingLimit(float end)
    {
        loadingRangeBegin = loading;
        loadingRangeEnd = end;
    }

    protected override void Start() => RunAsync(DestroyCancellationToken).Forget();

    private async ValueTask RunAsync(CancellationToken token)
    {
        try
        {
            UpdateProgress(0f);
            while (gameScope is null || !gameScope.IsReady)
            {
                UpdateProgress((gameScope?.ReadyCode ?? 0) / 100f);
                await FrameTasks.NextFrame(token);
            }
        }
        catch (OperationCanceledException) { return; }

        var scenesManager = gameScope.Container!.Resolve<ScenesManager>();
        scenesManager.IsLoading.Listen(OnLoadingChanged, this);
        scenesManager.LoadingProgress.Listen(UpdateProgress, this);
        scenesManager.AllowLoading.Value = true;
    }

    private void OnLoadingChanged(bool isLoading)
    {
        if (isLoading)
        {
            loadingRangeBegin = loading;
            loadingRangeEnd = 1f;
            onLoadingBegin.Invoke();
        }
        else
        {
            onLoadingEnd.Invoke();
            loadingRangeBegin = loading;
            loadingRangeEnd = 0f;
        }
    }
}
