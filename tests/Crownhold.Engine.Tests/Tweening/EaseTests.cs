/*
 * Checks the easing functions as plain calculations, without a host or a running tween. One theory
 * compares sampled points with known values, one checks both ends of each curve in the enum, and
 * one pins the unit of the elastic period. The two data members feed the first two theories by
 * name through MemberData.
 */
using Crownhold.Engine.Tweening;

namespace Crownhold.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Columns are curve, progress and expected value. InOut curves from Quad to Expo are sampled
    /// in both halves, as each half has its own formula: InOutQuad gives 2 * 0.25² = 0.125, then 1
    /// - 0.5² / 2 = 0.875.
    /// </summary>
    public static TheoryData<Ease, float, float> Table => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 0.2928932f },
        { Ease.OutSine, 0.5f, 0.7071068f },
        { Ease.InOutSine, 0.25f, 0.1464466f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.25f, 0.03125f },
        { Ease.InOutQuart, 0.75f, 0.96875f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 0.015625f },
        { Ease.InOutQuint, 0.75f, 0.984375f },
        { Ease.InExpo, 0.5f, 0.03125f },
        { Ease.OutExpo, 0.5f, 0.96875f },
        { Ease.InOutExpo, 0.25f, 0.015625f },
        { Ease.InOutExpo, 0.75f, 0.984375f },
        { Ease.InCirc, 0.5f, 0.1339746f },
        { Ease.OutCirc, 0.5f, 0.8660254f },
        { Ease.InOutCirc, 0.25f, 0.0669873f },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutBack, 0.5f, 1.0876975f },
        { Ease.InOutBack, 0.25f, -0.0996818f },
        { Ease.InElastic, 0.5f, -0.015625f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.OutBounce, 0.9f, 0.988125f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Curves_match_the_standard_formulas(Ease ease, float t, float expected)
    {
        // Elastic curves at their standard amplitude 1 and period 0.3 of a 1-second tween.
        bool elastic = ease is Ease.InElastic or Ease.OutElastic;
        // Period 0 leaves the elastic curves to pick their default period.
        float value = Easing.Evaluate(ease, t, elastic ? 1f : Easing.DefaultOvershoot, 0f, 1f);
        Assert.Equal(expected, value, 1e-5f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_0_and_ends_at_1(Ease ease)
    {
        // The tolerance matters for the Expo curves: plain 2^(10(t - 1)) gives about 0.00098 at 0,
        // which would fail here.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added curve is tested without touching this file.
        foreach (var e in Enum.GetValues<Ease>())
        {
            data.Add(e);
        }

        return data;
    }

    /// <summary>
    /// In the second row 0.3 of 0.4 s is 0.12 s, about 0.267 of a 0.45 s period, giving 1.11633. A
    /// period taken as a fraction of the tween would give about 0.973. The first row cannot tell
    /// the two apart, as both land on whole periods.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.2f, 0.05f, 0.2f, 0.96875f)]
    [InlineData(0.3f, 1.3f, 0.45f, 0.4f, 1.1163300f)]
    public void Elastic_period_is_in_seconds_of_the_tween(float t, float amplitude, float period, float duration, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.OutElastic, t, amplitude, period, duration), 1e-5f);
    }
}
