using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// Plays a kingdom headless from a fresh save with a strategy, night after night, and keeps the books
/// of every night; optionally writes every input into a recording.
/// </summary>
public static class AutoplayCampaign
{
    public static CampaignReport Run(ContentDatabase content, AutoplaySettings settings, InputRecording? recording = null)
    {
        var report = new CampaignReport
        {
            kingdom = settings.kingdom,
            strategy = settings.strategy.name,
            seed = settings.seed,
            contentHash = settings.contentHash,
        };
        using var host = KingdomStart.Start(content, settings.seed, settings.kingdom);
        var hands = new PlayerHands(host, recording);
        var ledger = new NightLedger();
        hands.OnFrame += ledger.Frame;
        var player = new AutoPlayer(hands, settings.strategy);
        player.OnBattle += ledger.MarkBattle;
        try
        {
            // The books of a night open before its day begins, so that the dawn's income is in them.
            ledger.BeginDay();
            while (report.nights.Count < settings.nights)
            {
                player.WaitForDay();
                player.HearTheAdviser();
                player.CollectDawnIncome();
                ledger.MarkDawn();
                player.TendTheKit();
                player.HearTheAdviser();
                player.SpendTheDay();
                player.HearTheAdviser();
                player.PlaceFlags();
                player.StartNight();
                bool won = player.FightTheNight();
                report.nights.Add(ledger.EndNight(won) with { savingFor = player.savingFor, kingdom = host.activeScene.name });
                // The defended kingdom's card closes a kingdom; after the tutorial's the main kingdom opens and play goes on.
                report.kingdomDefended |= UIController.Instance?.GetCurrentScreen() is UIKingdomDefendedScreen;
                ledger.BeginDay();
                player.PressContinue();
                if (UIController.Instance?.GetCurrentScreen() is UIKingdomDefendedScreen)
                {
                    report.kingdomDefended = true;
                    player.PressContinue();
                }
            }
        }
        catch (AutoplayStuckException e)
        {
            report.stoppedBecause = $"night {report.nights.Count + 1}: {e.Message}";
            Log.Error("Autoplay stopped: " + report.stoppedBecause);
        }

        report.itemsEquipped = player.itemsEquipped;
        report.weaponLevelUps = player.levelUps;
        report.fuses = player.fuses;
        host.Quit();
        return report;
    }
}
