/*
 * Guards two contracts of the easing code: the shape of each curve and the number behind each Ease
 * member. The first test samples Easing.Evaluate at both ends and at three inner points, with one
 * row per member. The second compares names with numbers, since a moved member would change the
 * meaning of numbers already stored.
 */
using Mergefall.Engine.Tweening;

namespace Mergefall.Engine.Tests.Tweening;

public class EasingTests
{
    // Expected values come from the textbook definitions evaluated in double precision.
    [Theory]
    [InlineData(Ease.Unset, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.InSine, 0.07612047f, 0.2928932f, 0.6173166f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f, 0.9238795f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5f, 0.8535534f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f, 0.421875f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.00390625f, 0.0625f, 0.3164062f)]
    [InlineData(Ease.OutQuart, 0.6835938f, 0.9375f, 0.9960938f)]
    [InlineData(Ease.InOutQuart, 0.03125f, 0.5f, 0.96875f)]
    [InlineData(Ease.InQuint, 0.0009765625f, 0.03125f, 0.2373047f)]
    [InlineData(Ease.OutQuint, 0.7626953f, 0.96875f, 0.9990234f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.5f, 0.984375f)]
    [InlineData(Ease.InExpo, 0.005524272f, 0.03125f, 0.1767767f)]
    [InlineData(Ease.OutExpo, 0.8232233f, 0.96875f, 0.9944757f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.5f, 0.984375f)]
    [InlineData(Ease.InCirc, 0.03175416f, 0.1339746f, 0.3385622f)]
    [InlineData(Ease.OutCirc, 0.6614378f, 0.8660254f, 0.9682458f)]
    [InlineData(Ease.InOutCirc, 0.0669873f, 0.5f, 0.9330127f)]
    [InlineData(Ease.InElastic, -0.005524272f, -0.015625f, 0.08838835f)]
    [InlineData(Ease.OutElastic, 0.9116117f, 1.015625f, 1.005524f)]
    [InlineData(Ease.InOutElastic, 0.01196944f, 0.5f, 0.9880306f)]
    [InlineData(Ease.InBack, -0.06413656f, -0.0876975f, 0.1825903f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.087697f, 1.064137f)]
    [InlineData(Ease.InOutBack, -0.09968184f, 0.5f, 1.099682f)]
    [InlineData(Ease.InBounce, 0.02734375f, 0.234375f, 0.5273438f)]
    [InlineData(Ease.OutBounce, 0.4726562f, 0.765625f, 0.9726562f)]
    [InlineData(Ease.InOutBounce, 0.1171875f, 0.5f, 0.8828125f)]
    [InlineData(Ease.Flash, 0.8535534f, 0.5f, 0.1464466f)]
    [InlineData(Ease.InFlash, 0.2222149f, 0.8535534f, 0.9157348f)]
    [InlineData(Ease.OutFlash, 0.08426519f, 0.1464466f, 0.7777851f)]
    [InlineData(Ease.InOutFlash, 0.6913417f, 0.5f, 0.3086583f)]
    [InlineData(Ease.INTERNAL_Zero, 1f, 1f, 1f)]
    [InlineData(Ease.INTERNAL_Custom, 0.25f, 0.5f, 0.75f)]
    public void Every_ease_follows_its_curve_from_0_to_1(Ease ease, float quarter, float half, float threeQuarters)
    {
        // INTERNAL_Zero is the one row that does not start at 0: it gives 1 at each sampled point.
        Assert.Equal(ease == Ease.INTERNAL_Zero ? 1f : 0f, Easing.Evaluate(ease, 0f), 5);
        // Comparing to five decimals absorbs float rounding. For InQuad, 0.25 squared is 0.0625;
        // for OutQuad, 1 - 0.75 squared is 0.4375, and Unset has the same row.
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 5);
        // Results outside 0 to 1 are legitimate: InOutBack is about -0.1 at a quarter and 1.1 at
        // three quarters.
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Eases_are_numbered_family_by_family_as_stored_in_files()
    {
        List<string> expected = ["Unset", "Linear"];
        // Each family takes three numbers, from 2 upward. Quad is the second family, so InQuad is
        // 5, OutQuad 6 and InOutQuad 7.
        foreach (var family in new[] { "Sine", "Quad", "Cubic", "Quart", "Quint", "Expo", "Circ", "Elastic", "Back", "Bounce" })
        {
            expected.AddRange(["In" + family, "Out" + family, "InOut" + family]);
        }

        expected.AddRange(["Flash", "InFlash", "OutFlash", "InOutFlash", "INTERNAL_Zero", "INTERNAL_Custom"]);
        // A gap in the numbering shows as "?" in its place, so the failure points to the missing
        // number.
        var actual = Enumerable.Range(0, 38).Select(n => Enum.GetName((Ease)n) ?? "?").ToList();
        Assert.Equal(expected, actual);
        // Catches a member added outside 0 to 37, which the range above would not see.
        Assert.Equal(38, Enum.GetValues<Ease>().Length);
    }
}
