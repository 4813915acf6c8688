/*
 * Feeds a loading screen progress values next to rounding midpoints, rising and falling, and
 * checks after each that the label equals the value formatted afresh, so a label left over from
 * the previous value is caught.
 */
using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Scenes;

public sealed class LoadingScreenTests
{
    [Theory]
    [InlineData(new[] { 0.12f, 0.125f, 0.13f })]
    [InlineData(new[] { 0.13f, 0.125f, 0.12f })]
    [InlineData(new[] { 0.62f, 0.625f, 0.63f, 0.625f })]
    [InlineData(new[] { 0f, 0.004f, 0.005f, 0.006f, 0.015f, 0.025f, 0.995f, 1f })]
    public void The_label_always_shows_the_current_value_as_a_whole_percentage(float[] values)
    {
        var screenObject = new SceneObject("Loading", null, new RectTransform());
        screenObject.SetActive(false);
        var label = new SceneObject("Label", screenObject.Transform, new RectTransform()).AddComponent<TextLabel>();
        var screen = screenObject.AddComponent<LoadingScreen>();
        screen.loadingLabel = label;
        // The range starts as [0, 0], so without this limit every value would show as 0.
        screen.SetLoadingLimit(1f);

        foreach (var value in values)
        {
            screen.UpdateProgress(value);
            Assert.Equal(value.ToString("P0", CultureInfo.CurrentCulture), label.Text);
        }
    }
}
