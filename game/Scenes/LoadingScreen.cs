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
    private double shownPercent = double.NaN;

    /// <summary>The value shown, 0 to 1.</summary>
    public float Loading => loading;

    public void UpdateProgress(float progress)
    {
        loading = loadingRangeBegin + (loadingRangeEnd - loadingRangeBegin) * progress;
        if (loadingProgress != null) loadingProgress.Value = loading;
        if (loadingLabel is null) return;
        // the text changes only when the rounded percentage does
        var percent = Math.Round(loading * 100.0, MidpointRounding.AwayFromZero);
        if (percent == shownPercent) return;
        shownPercent = percent;
        loadingLabel.Text = loading.ToString("P0", CultureInfo.CurrentCulture);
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
