/*
 * Runs the equipment check twice, once from the loader and once in the main kingdom. It first
 * looks at the default weapon, then equips a crossbow and armour, reloads the same scene and
 * expects both items with their effects on damage and health to come back.
 */
using Crownhold.Game.Items;
using Crownhold.Game.Player;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Scenarios;

public sealed class EquipmentScenarioTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_king_of_the_real_content_holds_his_bow_and_a_worn_item_survives_a_scene_reload(bool mainKingdom)
    {
        using var host = mainKingdom ? KingdomScenario.StartInMainKingdom() : KingdomScenario.StartAtLoader();
        host.Step(3);
        var equipment = host.activeScene.FindFirst<PlayerEquipment>()!;
        var shooting = equipment.GetComponent<PlayerShooting>()!;
        Assert.NotNull(equipment.SpawnedDefaultWeapon);
        Assert.Same(equipment.SpawnedDefaultWeapon, shooting.Weapon);
        // The default weapon hangs from the bow pivot, while the crossbow below is expected on the
        // right hand, so the parent's name tells which mounting was used.
        Assert.Equal("BowPivot", shooting.Weapon!.transform.parent!.sceneObject.name);

        // The two numbers come back as g1 and l2 in the item's text after the reload.
        var crossbow = new InventoryItem("crossbow", 1, 2);
        var armor = new InventoryItem("plate-armor", 0, 0);
        equipment.EquipItem(equipment.GetPreferedSlot(ItemManager.Instance!.WeaponType)!, crossbow);
        equipment.EquipItem(equipment.slots.First(s => s.SlotId == "armor"), armor);
        Assert.Equal(185f, equipment.GetComponent<PlayerHealth>()!.MaxHealth);

        host.LoadScene(host.activeScene.name);
        host.Step(3);
        // The reload builds new scene objects, so both components are looked up again; the old
        // references would say nothing about what was restored.
        equipment = host.activeScene.FindFirst<PlayerEquipment>()!;
        shooting = equipment.GetComponent<PlayerShooting>()!;
        Assert.Equal(["crossbow g1 l2 x0", "plate-armor g0 l0 x0"], equipment.GetItems().Select(i => i.ToString()));
        Assert.Equal("crossbow", shooting.Weapon!.GetComponent<WeaponItem>()!.PrefabId);
        Assert.Equal("mixamorig:RightHand", shooting.Weapon.transform.parent!.sceneObject.name);
        Assert.Equal(17f, shooting.Weapon.Damage); // 9 × 1.2 × 1.5 = 16.2, rounded up
        Assert.Equal(185f, equipment.GetComponent<PlayerHealth>()!.MaxHealth);
        Assert.Empty(host.log.Errors);
    }
}
