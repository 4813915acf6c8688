/*
 * Runs a RateUs scenario in the scope a TutorialFixture builds and counts the addresses that reach
 * Application.OpenUrlHandler. The constructor puts a recording handler in place and builds the
 * ReviewManager that the test registers for the scenario. Dispose puts the default handler back,
 * because the handler is static and would outlast the test.
 */
using Core.Conditions;
using Core.Device;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>Asking for a rating: after its delay the ask window shows; only a yes opens the store page.</summary>
public sealed class RateUsTests : IDisposable
{
    private readonly TutorialFixture fixture = new();
    private readonly List<string> opened = [];
    private readonly ReviewManager review;

    public RateUsTests()
    {
        Application.OpenUrlHandler = opened.Add;
        var obj = new SceneObject("Review");
        review = obj.AddComponent<ReviewManager>();
        review.Construct(new DeviceApplication(fixture.Host.Runtime));
    }

    public void Dispose()
    {
        Application.OpenUrlHandler = Application.DefaultOpenUrl;
        fixture.Dispose();
    }

    private static CanvasModal AskWindow()
    {
        var modal = TutorialFixture.Hud();
        modal.SceneObject.Name = "Ask";
        var window = modal.SceneObject.AddComponent<HintWindow>();
        window.closeButton = new SceneObject("Rate", modal.Transform, new RectTransform()).AddComponent<Button>();
        window.declineButton = new SceneObject("Later", modal.Transform, new RectTransform()).AddComponent<Button>();
        return modal;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_player_is_asked_after_the_delay_and_only_a_yes_opens_the_store_page(bool yes, int pages)
    {
        var rate = new RateUs { startCondition = new Always(), delaySeconds = 1f, askModalTemplate = AskWindow() };
        fixture.Start([rate], configure: b =>
        {
            b.RegisterInstance(review);
            b.RegisterInstance(fixture.Host.Runtime.Input);
        });
        // At 1/60 s a frame, 30 frames are half of the one-second delay, so the stack still holds
        // just the head-up display. The 40 that follow make 70, past the 60 frames the delay
        // takes.
        fixture.Host.Step(30);
        Assert.Single(fixture.Modals.Stack);

        fixture.Host.Step(40);
        var ask = Assert.IsType<HintWindow>(fixture.Modals.TopModal.Value!.GetComponent<HintWindow>());
        // Close is the yes and Decline the no. The scenario has to finish after either, within the
        // 150 frames (2.5 s) stepped next.
        if (yes) ask.Close();
        else ask.Decline();
        fixture.Host.Step(150);
        Assert.Equal(pages, opened.Count);
        Assert.True(rate.IsFinished.Value);
    }
}
