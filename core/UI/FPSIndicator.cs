using System.Globalization;
using System.Text;
using Core.Device;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// The frame-rate label: the frame rates below which 1 % and 3 % of the frames lay ("&lt;1%", "&lt;3%"), faint until
/// the measurement is representative, and the recent mean ± its deviation in the colour of <see cref="fpsColor"/> at
/// mean ÷ 60. The text is written again only when what it shows changed.
/// </summary>
public sealed class FPSIndicator : Behaviour
{
    [Authored] public TextLabel? label;
    [Authored] public ColorGradient fpsColor = new(new ColorKey(0f, new(0.93f, 0.27f, 0.22f)), new ColorKey(0.5f, new(1f, 0.8f, 0.2f)), new ColorKey(1f, new(0.42f, 0.82f, 0.45f)));

    private readonly StringBuilder text = new(64);
    private PerformanceAuditor? performance;
    private (bool Representative, int Q1, int Q3, uint Color, int Mean, int Deviation) shown = (false, -1, -1, 0, -1, -1);

    [Inject]
    public void Inject(PerformanceAuditor performance) => this.performance = performance;

    protected override void Update()
    {
        if (label is null || performance is null) return;
        var mean = performance.GetFramesPerSecondTemporalMean();
        var deviation = performance.GetFramesPerSecondTemporalDeviation();
        var now = (performance.IsRepresentative.Value, performance.GetFramesPerSecondQuantile(1), performance.GetFramesPerSecondQuantile(3),
            fpsColor.Evaluate(mean / 60f).ToRgba32(), (int)MathF.Round(mean * 10f), (int)MathF.Round(deviation * 10f));
        if (now == shown) return;
        shown = now;
        label.Text = Format(text, now.Item1, now.Item2, now.Item3, now.Item4, mean, deviation);
    }

    /// <summary>The label's text for these measurements.</summary>
    public static string Format(StringBuilder text, bool representative, int q1, int q3, uint rgba, float mean, float deviation)
    {
        var culture = CultureInfo.InvariantCulture;
        text.Clear();
        text.Append(representative ? "<alpha=#FF>" : "<alpha=#44>");
        text.Append(q1.ToString("00", culture)).Append("<1% ");
        text.Append(q3.ToString("00", culture)).Append("<3%\n");
        text.Append("</color>");
        text.Append("<color=#").Append(rgba.ToString("X8", culture)).Append('>');
        text.Append(mean.ToString("F1", culture)).Append('±').Append(deviation.ToString("F1", culture));
        return text.ToString();
    }
}
