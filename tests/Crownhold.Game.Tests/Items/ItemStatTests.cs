/*
 * Pins the ItemMath formulas with worked tables, one row per grade and one column per level from
 * 0. The damage and health rows fit base × (1 + 0.1 × level) × (1 + 0.5 × grade). The tests differ
 * mainly in where the rounding happens: per shot, after the shots are multiplied, or only in the
 * shown percentage.
 */
using Crownhold.Game.Items;

namespace Crownhold.Game.Tests.Items;

public class ItemStatTests
{
    [Theory]
    [InlineData(0, new[] { 10, 11, 12, 13 })]
    [InlineData(1, new[] { 15, 17, 18, 20 })]
    [InlineData(2, new[] { 20, 22, 24, 26 })]
    [InlineData(4, new[] { 30, 33, 36, 39 })]
    public void Weapon_damage_per_shot_by_grade_and_level(int grade, int[] byLevel)
    {
        for (int level = 0; level < byLevel.Length; level++)
        {
            Assert.Equal(byLevel[level], ItemMath.WeaponDamage(10f, level, grade));
            // A shot count of 0 gives the same figure as one shot, so both calls share a table.
            Assert.Equal(byLevel[level], ItemMath.WeaponStat(10f, 0, level, grade));
        }
    }

    [Theory]
    [InlineData(0, new[] { 30, 33, 36, 39 })]
    [InlineData(1, new[] { 45, 50, 54, 59 })]
    public void Weapon_stat_with_three_shots_per_reload_multiplies_before_rounding(int grade, int[] byLevel)
    {
        for (int level = 0; level < byLevel.Length; level++)
        {
            // At grade 1, level 3, 19.5 × 3 = 58.5 shows as 59; rounding the shot first would give
            // 20 × 3 = 60.
            Assert.Equal(byLevel[level], ItemMath.WeaponStat(10f, 3, level, grade));
        }

        // Grade 1 level 1 shows 50 (16.5 × 3) while each shot deals 17.
        Assert.Equal(17f, ItemMath.WeaponDamage(10f, 1, 1));
    }

    [Theory]
    [InlineData(0, new[] { 50, 55, 60, 65 })]
    [InlineData(1, new[] { 75, 83, 90, 98 })]
    public void Armour_health_by_grade_and_level(int grade, int[] byLevel)
    {
        for (int level = 0; level < byLevel.Length; level++)
        {
            // At grade 1, level 1, 50 × 1.1 × 1.5 = 82.5 must give 83, so a half may not go to the
            // even neighbour.
            Assert.Equal(byLevel[level], ItemMath.ArmorHealth(50f, level, grade));
        }
    }

    [Fact]
    public void Ring_fraction_is_not_rounded_but_its_percentage_is_rounded_up()
    {
        Assert.Equal(0.1f, ItemMath.RingDamage(0.1f, 0, 0));
        Assert.Equal(0.11f, ItemMath.RingDamage(0.1f, 1, 0), 6);
        Assert.Equal(0.165f, ItemMath.RingDamage(0.1f, 1, 1), 6);
        int[] stats = [10, 11, 12, 13, 14, 16];
        for (int level = 0; level < stats.Length; level++)
        {
            Assert.Equal(stats[level], ItemMath.RingStat(0.1f, level, 0));
        }
    }
}
