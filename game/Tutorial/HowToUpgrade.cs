/*
 * Waits until no window lies over the head-up display, then listens to the level of each of the
 * player's grades, which feeds one running maximum. The main loop leads from the upgrades button
 * to the window's panel button and starts over from the first whenever the window or panel is
 * lost. It ends once the maximum exceeds the value taken before the loop, and Cleanup then stops
 * the listening.
 */
using System.Runtime.CompilerServices;
using Core.Modals;
using Core.Mutables;
using Core.Trade;
using Engine.Injection;
using Engine.Tasks;
using Engine.UI;
using Game.Characters;
using Game.Upgrades;

namespace Game.Tutorial;

/// <summary>
/// Teaches upgrading the player: the finger taps the upgrades button, then, in the upgrades window, the first panel's
/// upgrade button, whose price the tutorial pays; until any of the player's upgrades has risen.
/// </summary>
[Serializable]
public sealed class HowToUpgrade : Scenario
{
    public Modal? hintModalTemplate;
    public string upgradeButtonPath = string.Empty;

    [Inject] public PlayableCharacter? player;

    [NonSerialized] private bool hintShowed;
    [NonSerialized] private GradableEntityStatsBehaviour? playerGrades;
    [NonSerialized] private int maxLevel;
    [NonSerialized] private Action<double>? updateLevel;

    protected override void Prepare() => maxLevel = 0;

    /// <summary>
    /// Keeps only the highest level reported by any grade; the cast drops fractions, so 2.9 counts
    /// as 2.
    /// </summary>
    private void UpdateLevel(double level) => maxLevel = Math.Max(maxLevel, (int)level);

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        // The head-up display is the bottom window, so a count of 2 or more means another one is
        // open.
        var modals = Modals!;
        while (modals.Stack.Count >= 2) await FrameTasks.NextFrame(ct);
        ShowBother();
        playerGrades = player?.GetComponent<GradableEntityStatsBehaviour>() ?? throw Fail("player has no upgrades");
        while (!playerGrades.HasStarted) await FrameTasks.NextFrame(ct);
        updateLevel ??= UpdateLevel;
        foreach (var grade in playerGrades.Grades) grade.LevelStat.ListenNow(updateLevel);
        // Taken after the listeners have reported the current levels: with levels 0, 2 and 1 it is
        // 2, and the loop ends when some level reaches 3.
        var oldMax = maxLevel;

        while (maxLevel <= oldMax)
        {
            if (FindInterfacePart(upgradeButtonPath) is not RectTransform button)
                throw Fail("upgrade button at '" + upgradeButtonPath + "' not found");
            GradesModal window;
            var pointing = await PointAtAsync(button, enterClock: -45f, anchorClock: -45f, rotation: -135f, shade: true);
            try { window = await WaitTopModalAsync<GradesModal>(ct); }
            finally { pointing.Dispose(); }
            // The window can close during these frames; the next pass then points at the upgrades
            // button again.
            await FrameTasks.DelayFrames(3, token: ct);
            if (IsGone(window)) continue;

            GradePanel? panel = null;
            foreach (var candidate in window.GetComponentsInChildren<GradePanel>())
                if (candidate.UpgradeButton != null) { panel = candidate; break; }
            if (panel?.UpgradeButton is not { } trade) continue;
            // Set before the finger invites a tap, so the player's own money is not needed.
            trade.SetWealth(new FreeWealth());
            if (!hintShowed && hintModalTemplate != null)
            {
                var hint = modals.Show(hintModalTemplate);
                await WaitGoneAsync(hint, ct);
                hintShowed = true;
            }
            // Waiting for the hint to close takes frames too, so both are tested again before use.
            if (IsGone(window) || IsGone(trade)) continue;
            var upgrade = await PointAtAsync((RectTransform)trade.Transform, enterClock: 180f, anchorClock: 180f, drawOrder: OverWindows);
            try
            {
                while (maxLevel <= oldMax && !IsGone(window)) await FrameTasks.NextFrame(ct);
            }
            finally { upgrade.Dispose(); }
        }
    }

    protected override void Cleanup()
    {
        if (playerGrades is null || updateLevel is null) return;
        foreach (var grade in playerGrades.Grades) grade.LevelStat.Forget(updateLevel);
    }
}
