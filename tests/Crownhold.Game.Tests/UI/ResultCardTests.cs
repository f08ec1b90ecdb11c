/*
 * Tests the cards shown at the end of a night: how rewards are listed, split into rows, dressed as
 * cells, animated in and closed. Tests that need the scene create a ResultCards, which loads the
 * gallery, stops its cycling and steps one frame. Switch then brings a screen up and steps again,
 * and Show fills it. Cells exist as soon as Show returns, but their scale, the veil and the
 * continue button settle only as the host steps. Analytics events are read back from the in-memory
 * client held by the same ResultCards.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;
using Crownhold.Game.Analytics;
using Crownhold.Game.Items;
using Crownhold.Game.UI;
using static Crownhold.Game.UI.UIResultScreen;

namespace Crownhold.Game.Tests.UI;

public sealed class ResultCardTests
{
    private const string WinPath = "Canvas/Screens/WinScreen";

    [Fact]
    public void The_reward_list_is_coins_crowns_then_each_consumable_rounded_up()
    {
        using var cards = new ResultCards();
        var scrolls = cards.catalogue.WeaponScrolls!;
        // 3.2 scrolls are rounded up to 4. The crowns entry stays in the list with a count of 0,
        // because BuildRewards does not filter; empty crowns are left out later, when Show makes
        // the cells.
        var rewards = BuildRewards(25, 0, new Dictionary<ConsumableItem, float> { [scrolls] = 3.2f });
        Assert.Equal([(RewardType.Coins, 25), (RewardType.Crowns, 0), (RewardType.Scrolls, 4)], rewards.Select(r => (r.type, r.count)));
        Assert.Null(rewards[0].icon);
        Assert.Same(scrolls.icon, rewards[2].icon);
    }

    /// <summary>
    /// Up to seven cells keep rows of four, so 7 splits into 4 and 3. From eight on, the expected
    /// values equal half the total in whole numbers plus one: 8 gives 5, 9 gives 5 and 11 gives 6.
    /// Eight cells therefore split into 5 and 3, not evenly.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    [InlineData(8, 5)]
    [InlineData(9, 5)]
    [InlineData(11, 6)]
    public void Short_results_fill_rows_of_four_and_long_ones_split_in_two(int total, int perRow) =>
        Assert.Equal(perRow, CellsPerRow(total));

    [Fact]
    public void A_won_night_shows_coins_scrolls_and_items_in_order_skips_empty_crowns_and_reports_each_item()
    {
        using var cards = new ResultCards();
        var win = cards.Switch<UIWinScreen>();
        var scrolls = cards.catalogue.WeaponScrolls!;
        var items = new List<InventoryItem> { cards.Item(0), cards.Item(8, grade: 2, level: 3) };
        // Coins, scrolls and two items make four cells once the zero crowns are skipped, which
        // just fills a single row.
        win.Show(25, 0, new Dictionary<ConsumableItem, float> { [scrolls] = 3.2f }, items);

        var cells = win.SpawnedCells;
        Assert.Equal(["RewardCellCoins", "RewardCellScrolls", "InventoryCellGrade0", "InventoryCellGrade2"], cells.Select(c => c.name));
        Assert.All(cells, c => Assert.Equal("Row0", c.transform.parent!.sceneObject.name));
        Assert.Equal("25", Text(cells[0], "count"));
        Assert.Equal("4", Text(cells[1], "count"));
        // Levels are stored from zero and shown from one, so level 3 reads LVL 4.
        Assert.Equal("LVL 4", Text(cells[3], "level"));
        // The first two cells are coins and scrolls. The item cells after them must not carry the
        // inventory's own cell component, even before a frame has run.
        Assert.All(cells.Skip(2), c => Assert.Null(c.GetComponent<UIInventoryCell>()));
        // One event is sent for each item, in the order given; coins and scrolls send none under
        // this name.
        Assert.Equal([$"type={items[0].prefabId}", $"type={items[1].prefabId}"], cards.Events("PlayerReceivedItem"));

        // The cells stand side by side in their row once the layout is settled, before any animation.
        var xs = cells.Select(c => c.transform.localPosition.X).ToList();
        Assert.Equal(xs.Order(), xs);
        // SetupCellVisual makes a cell 180 wide, so neighbours closer than that would overlap.
        Assert.True(xs[1] - xs[0] >= 180f, $"cells overlap: {string.Join(", ", xs)}");
        Assert.Empty(cards.host.log.Errors);
    }

    [Fact]
    public void Nine_cells_put_five_in_the_first_row_and_four_in_the_second()
    {
        using var cards = new ResultCards();
        var win = cards.Switch<UIWinScreen>();
        // Six items plus coins, crowns and scrolls make nine cells, and nine gives rows of five.
        var items = Enumerable.Range(0, 6).Select(i => cards.Item(i)).ToList();
        win.Show(10, 2, new Dictionary<ConsumableItem, float> { [cards.catalogue.WeaponScrolls!] = 1f }, items);
        Assert.Equal(
            ["Row0", "Row0", "Row0", "Row0", "Row0", "Row1", "Row1", "Row1", "Row1"],
            win.SpawnedCells.Select(c => c.transform.parent!.sceneObject.name));
    }

    [Fact]
    public void A_second_filling_destroys_the_first_ones_cells_and_restarts_the_appearance()
    {
        using var cards = new ResultCards();
        var win = cards.Switch<UIWinScreen>();
        win.Show(5, 5, new Dictionary<ConsumableItem, float>(), [cards.Item(0)]);
        // The list is copied because SpawnedCells holds the new cells after the second Show.
        var first = win.SpawnedCells.ToList();
        // This stops partway through the appearance: three cells on the win screen need 2.8 + 0.3
        // = 3.1 seconds. The second filling thus has a running animation to replace.
        cards.host.StepSeconds(1.8f);
        win.Show(7, 0, new Dictionary<ConsumableItem, float>(), []);
        cards.host.Step();
        Assert.All(first, c => Assert.True(c.IsDestroyed));
        // With no crowns and no items, the coin cell is the only one left.
        var cell = Assert.Single(win.SpawnedCells);
        Assert.Equal("7", Text(cell, "count"));

        // The old appearance no longer runs: the header starts from nothing again.
        Assert.Equal(0f, win.header!.localScale.X);
        // Counting active children of the row catches cells of the first filling that are still
        // visible, even if SpawnedCells no longer lists them.
        Assert.Equal(1, cards.host.activeScene.FindPath(WinPath + "/Panel/Row0")!.transform.Children.Count(c => c.sceneObject.activeSelf));
    }

    [Theory]
    [InlineData(true, 4, 2.8f)]
    [InlineData(false, 2, 2.5f)]
    public void The_continue_button_wakes_only_when_every_part_and_cell_has_popped_in(bool won, int cellCount, float fixedSeconds)
    {
        using var cards = new ResultCards();
        UIResultScreen screen = won ? cards.Switch<UIWinScreen>() : cards.Switch<UILoseScreen>();
        // Coins and crowns are both above zero and take two cells, so the items make up the rest:
        // two for the win case, none for the lose case.
        var items = Enumerable.Range(0, cellCount - 2).Select(i => cards.Item(i)).ToList();
        screen.Show(12, 3, new Dictionary<ConsumableItem, float>(), items);
        Assert.Equal(cellCount, screen.SpawnedCells.Count);
        Assert.Equal(won, screen.rays is not null);
        // Each cell adds 0.1 seconds to the screen's fixed time: 2.8 + 0.4 = 3.2 for the win case
        // and 2.5 + 0.2 = 2.7 for the lose case.
        float total = fixedSeconds + (0.1f * cellCount);

        // At 0.1 seconds before the end, the cells are already within 0.05 of full size but the
        // button must still be off. The next 0.15 seconds pass the end by 0.05. Changing any
        // animation's length means changing fixedSeconds too.
        cards.host.StepSeconds(total - 0.1f);
        Assert.False(screen.continueButton!.interactable, "the button answers before the last cell is in");
        Assert.All(screen.SpawnedCells, c => Assert.Equal(1f, c.transform.localScale.X, 0.05f));
        cards.host.StepSeconds(0.15f);
        Assert.True(screen.continueButton.interactable);
        Assert.Equal(1f, screen.continueButton.transform.localScale.X, 0.001f);
        Assert.Equal(1f, screen.header!.localScale.X, 0.001f);
        Assert.True(screen.backgroud!.color.a > 0.5f, "the veil did not fade back in");
    }

    [Fact]
    public void Continue_closes_once_whether_clicked_or_keyed_and_not_before_the_button_is_up()
    {
        using var cards = new ResultCards();
        var win = cards.Switch<UIWinScreen>();
        int closes = 0;
        win.OnClose = () => closes++;
        win.Show(12, 3, new Dictionary<ConsumableItem, float>(), []);
        // Enter comes right after Show, while the button is still off, so it must be dropped and
        // not remembered for later.
        cards.host.PressKey(Key.Enter);
        cards.host.Step();
        Assert.Equal(0, closes);

        // RunUntil gives up after 5 seconds, and its result is asserted so that a timeout fails
        // here rather than at the click.
        Assert.True(cards.host.RunUntil(() => win.CanContinue, 5f));
        cards.host.Click(WinPath + "/ContinueButton");
        // The first click already closes the screen. The second click and the Space key must find
        // CanContinue false, or OnClose would run again.
        cards.host.Click(WinPath + "/ContinueButton");
        cards.host.PressKey(Key.Space);
        cards.host.Step();
        Assert.Equal(1, closes);
        Assert.False(win.CanContinue);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void A_key_presses_continue(Key key)
    {
        using var cards = new ResultCards();
        var lose = cards.Switch<UILoseScreen>();
        int closes = 0;
        lose.OnClose = () => closes++;
        lose.Show(1, 0, new Dictionary<ConsumableItem, float>(), []);
        Assert.True(cards.host.RunUntil(() => lose.CanContinue, 5f));
        cards.host.PressKey(key);
        cards.host.Step();
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData(0, 0, "LVL 1")]
    [InlineData(8, 3, "LVL 4")]
    public void An_item_cell_is_dressed_as_a_picture_of_its_item(int itemIndex, int level, string levelText)
    {
        using var cards = new ResultCards();
        var record = cards.Item(itemIndex, grade: 1, level: level);
        var item = cards.catalogue.GetItemPrefab(record.prefabId)!;
        var cell = World.Spawn(cards.catalogue.GetGrade(1)!.InventoryCell!, cards.host.activeScene.FindPath("Canvas")!.transform);
        // The cell is moved away and its count switched on beforehand, so the checks below prove
        // that SetupCellVisual resets the position and hides the count itself.
        cell.transform.localPosition = new Vector3(40, 50, 0);
        cell.transform.Find("count")!.sceneObject.SetActive(true);

        SetupCellVisual(record.prefabId, level, cell);

        Assert.Equal(Vector3.Zero, cell.transform.localPosition);
        Assert.Equal(new Vector2(180, 200), cell.GetComponent<UIRect>()!.sizeDelta);
        var icon = cell.transform.Find("item_icon")!;
        Assert.Same(item.icon, icon.sceneObject.GetComponent<UIImage>()!.sprite);
        Assert.Equal(new Vector3(0.5f), icon.localScale);
        Assert.Same(item.itemType!.icon, cell.transform.Find("type/type_icon")!.sceneObject.GetComponent<UIImage>()!.sprite);
        Assert.True(cell.transform.Find("level")!.sceneObject.activeSelf);
        Assert.Equal(levelText, Text(cell, "level"));
        Assert.False(cell.transform.Find("count")!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_defended_kingdom_card_reports_seeing_it_and_its_continue_once_each()
    {
        // The flow id is written to the save before the scene loads, which puts the player at the
        // completion popup step whose events are checked at the end.
        using var cards = new ResultCards(flowId: FlowSteps.PlayerSawCompletionPopupId);
        // This card needs no Show call: switching to it starts its fade, and one frame later its
        // opacity must still be under 0.1.
        var card = cards.Switch<UIKingdomDefendedScreen>();
        int closes = 0;
        card.OnClose = () => closes++;
        Assert.True(card.group!.opacity < 0.1f, "the card shows before its fade");
        Assert.True(cards.host.RunUntil(() => card.CanContinue, 5f));
        Assert.Equal(1f, card.group.opacity);
        Assert.Equal(1f, card.continueButton!.transform.localScale.X, 0.001f);
        float turned = card.rays!.transform.localEulerAngles.Z;
        cards.host.StepSeconds(0.5f);
        // The last argument is a tolerance, so the rays must have turned by more than one degree
        // in the half second.
        Assert.NotEqual(turned, card.rays.transform.localEulerAngles.Z, 1f);

        cards.host.Click("Canvas/Screens/KingdomDefended/ContinueButton");
        cards.host.PressKey(Key.Enter);
        cards.host.Step();
        Assert.Equal(1, closes);
        // The list is compared whole, so a repeated report, such as one from the Enter after the
        // click, would fail.
        Assert.Equal([$"stage={FlowSteps.PlayerSawCompletionPopup}", $"stage={FlowSteps.PlayerClickedNextOnCompletionPopup}"], cards.Events("flow"));
    }

    private static string Text(SceneObject cell, string child) => cell.transform.Find(child)!.sceneObject.GetComponent<UIText>()!.text;
}
