/*
 * Builds three sequences that lead the player from the day screen into the king's screens and
 * back, for equipping a weapon, upgrading it and fusing items. A stage usually subscribes to the
 * event that ends it, then shows the finger after a short delay. The subscription comes first so
 * that a tap made before the finger appears still counts, and Delayed then drops the late finger.
 * The watch methods' handlers hold a StageToken, so one left from a passed stage cannot advance a
 * later one.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Core;
using Crownhold.Game.Items;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tutorial;

/// <summary>The main kingdom's second to fourth days: the finger leads through the king's screens.</summary>
public sealed partial class TutorialManager
{
    private static readonly Vector2 infoButtonOffset = new(0f, 15f);
    private static readonly Vector2 backButtonOffset = new(350f, 0f);

    /// <summary>
    /// Fetched anew at each use; the watch methods keep it in a local so that they unsubscribe from
    /// the same object they subscribed to.
    /// </summary>
    private static UIPlayerInfo KingScreen => UI.GetScreen<UIPlayerInfo>();

    private static UIItemInfoPopup ItemPopup => UI.GetScreen<UIItemInfoPopup>();

    /// <summary>Day 2: equip the new weapon.</summary>
    public void StartTutorial5() => StartSequence(5,
    [
        new(_ => NewPopup("How wonderful! You've got a new weapon! Let's use this artifact worthy of a true king!", TapDayNext), false),
        new(_ => PointAtKingButtonUntilOpened(), false),
        new(_ =>
        {
            WaitForScreen(ScreenEvent.Appended, typeof(UIItemInfoPopup), NextStage);
            Delayed(0.3f, () => Finger(KingScreen.GetFirstWeaponCell()?.GetComponent<UIRect>(), Vector2.Zero, -90f));
        }, false),
        new(_ =>
        {
            // With no class given, the removal of any screen ends the stage, not just the item
            // popup's.
            WaitForScreen(ScreenEvent.Removed, null, NextStage);
            Delayed(0.1f, () =>
            {
                Finger(ItemPopup.EquipButtonLabelRect, Vector2.Zero, 0f);
                Log.Debug("Test");
            });
        }, true),
        new(_ => BackToDay(then: NextStage), true),
        new(_ => NewPopup("My king, this is amazing! Now make sure that you have improved the castle and go into battle!", TapDayNext), true),
    ]);

    /// <summary>Day 3: level the weapon up.</summary>
    public void StartTutorial6() => StartSequence(6,
    [
        new(_ => PointAtKingButtonUntilOpened(), false),
        new(_ =>
        {
            WaitForScreen(ScreenEvent.Appended, typeof(UIItemInfoPopup), NextStage);
            Delayed(0.1f, () =>
            {
                // The finger goes to the worn weapon's slot, or to the first weapon cell when the
                // king wears none. A missing level, player or equipment also yields null in the
                // check below and so picks the cell.
                UIRect? target = KingScreen.weaponEquipmentSlot;
                if (Level.Instance?.PlayerMovement?.GetComponent<PlayerEquipment>()?.GetItem("weapon") is null)
                {
                    Log.Debug("Test");
                    target = KingScreen.GetFirstWeaponCell()?.GetComponent<UIRect>();
                }

                Finger(target, Vector2.Zero, -90f);
            });
        }, false),
        new(_ => Delayed(0.1f, WatchWeaponUpgrade), true),
        new(_ =>
        {
            if (DayCheck())
            {
                // DayCheck has already called NextStage when it returns true, so a wait set up
                // after it would take the token of the following stage.
                return;
            }

            WaitForScreen(ScreenEvent.Removed, null, NextStage);
            Delayed(0.1f, () =>
            {
                Finger(ItemPopup.backButton, Vector2.Zero, -90f);
                Log.Debug("Test");
            });
        }, true),
        new(_ => BackToDay(then: null), true),
    ]);

    /// <summary>Day 4: fuse three items at the blacksmith's.</summary>
    public void StartTutorial7() => StartSequence(7,
    [
        new(_ => PointAtKingButtonUntilOpened(), false),
        new(_ => WatchBlacksmithTab(), false),
        new(_ => WatchFuseSlots(), false),
        new(_ => WatchFusion(), true),
        new(_ => BackToDay(then: null), true),
    ]);

    /// <summary>
    /// The wait is set even when there is no day screen: the finger then only logs an error, and
    /// opening the king's screen still ends the stage.
    /// </summary>
    private void PointAtKingButtonUntilOpened()
    {
        Finger(DayScreen?.PlayerInfoButton, infoButtonOffset, 0f);
        WaitForScreen(ScreenEvent.Switched, typeof(UIPlayerInfo), NextStage);
    }

    /// <summary>The finger on the king's screen's back button until the day screen is back; on it already, the stage is over.</summary>
    private void BackToDay(Action? then)
    {
        if (DayCheck())
        {
            return;
        }

        WaitForScreen(ScreenEvent.Switched, typeof(UIMainScreen), () => then?.Invoke());
        Delayed(0.1f, () => Finger(KingScreen.BackButtonRect, backButtonOffset, -90f));
    }

    /// <summary>
    /// Runs 0.1 seconds into its stage, through Delayed, so the token taken here belongs to a stage
    /// still running. A weapon above level 1 passes at once without the analytics event; otherwise
    /// each upgrade is checked, and the stage ends when the shown item has reached level 2.
    /// </summary>
    private void WatchWeaponUpgrade()
    {
        var popup = ItemPopup;
        if (popup.Item is { } shown && shown.itemInfo.level > 1)
        {
            NextStage();
            return;
        }

        var stillRunning = StageToken();
        void Upgraded()
        {
            if (!stillRunning())
            {
                popup.OnUpgradeWeapon -= Upgraded;
                return;
            }

            if (popup.Item is not { } item || item.itemInfo.level < 2)
            {
                return;
            }

            FlowAnalytics.Send("02_8_PlayerCompletedWeaponUpgradeTutorial", 32);
            NextStage();
            popup.OnUpgradeWeapon -= Upgraded;
        }

        popup.OnUpgradeWeapon += Upgraded;
        Finger(popup.upgradeButton, Vector2.Zero, 0f);
        Log.Debug("Test");
    }

    private void WatchBlacksmithTab()
    {
        var screen = KingScreen;
        var stillRunning = StageToken();
        void ModeUpdated(UIPlayerInfo.Mode mode)
        {
            if (!stillRunning())
            {
                screen.OnModeUpdated -= ModeUpdated;
                return;
            }

            if (mode != UIPlayerInfo.Mode.Fuse)
            {
                Log.Error(WrongScreenLine);
                return;
            }

            screen.OnModeUpdated -= ModeUpdated;
            NextStage();
        }

        screen.OnModeUpdated += ModeUpdated;
        Delayed(0.1f, () => Finger(screen.BlacksmithButtonRect, Vector2.Zero, 0f));
    }

    /// <summary>
    /// The finger follows the slots: each update that still has cells moves it to the first
    /// available one, and an empty list ends the stage. When cells remain but none is available,
    /// the finger stays where it was.
    /// </summary>
    private void WatchFuseSlots()
    {
        var screen = KingScreen;
        var stillRunning = StageToken();
        void FuseItemsUpdated(List<UIInventoryCell> cells)
        {
            if (!stillRunning())
            {
                screen.OnFuseItemsUpdated -= FuseItemsUpdated;
                return;
            }

            if (cells.Count == 0)
            {
                screen.OnFuseItemsUpdated -= FuseItemsUpdated;
                NextStage();
                Log.Debug("NextStage");
                return;
            }

            if (screen.AvailableCellsToFuse.Count > 0)
            {
                Log.Debug("Next cell found");
                Finger(screen.AvailableCellsToFuse[0].GetComponent<UIRect>(), Vector2.Zero, -90f);
            }
        }

        screen.OnFuseItemsUpdated += FuseItemsUpdated;
        // The handler above points only when an update comes, so the first cell is pointed at from
        // here.
        Delayed(0.4f, () =>
        {
            if (screen.AvailableCellsToFuse.Count > 0)
            {
                Finger(screen.AvailableCellsToFuse[0].GetComponent<UIRect>(), Vector2.Zero, -90f);
            }
            else
            {
                Log.Error("Something went wrong, could not find cells to fuse");
            }
        });
    }

    /// <summary>
    /// Two events share this stage. OnFuse reports the fusion and hides the finger, but only the
    /// end of the animation calls NextStage, so the way back is not pointed out while the animation
    /// still plays.
    /// </summary>
    private void WatchFusion()
    {
        var screen = KingScreen;
        var stillRunning = StageToken();
        void Fused()
        {
            // Unsubscribing before the token check makes the handler run once, whether or not its
            // stage is still running.
            screen.OnFuse -= Fused;
            if (!stillRunning())
            {
                return;
            }

            FlowAnalytics.Send("02_11_PlayerMergedSpecialItem", 35);
            HideFinger();
        }

        void AnimationEnded()
        {
            screen.OnFuseAnimationEnd -= AnimationEnded;
            if (stillRunning())
            {
                NextStage();
            }
        }

        screen.OnFuse += Fused;
        screen.OnFuseAnimationEnd += AnimationEnded;
        Delayed(0.1f, () => Finger(screen.FuseButtonRect, Vector2.Zero, -90f));
    }
}
