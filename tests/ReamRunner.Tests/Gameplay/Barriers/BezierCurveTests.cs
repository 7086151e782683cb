/*
 * Checks the quadratic curve that PaperBuilding.BezierCurve builds, and its clamped linear Remap.
 * Quadratic computes the expected points straight from the formula, so the built table is compared
 * with a separate calculation.
 */
using ReamRunner.Gameplay.Building;

namespace ReamRunner.Tests.Gameplay.Barriers;

public class BezierCurveTests
{
    private static readonly Vector3 P0 = new(0f, 1f, 0f);
    private static readonly Vector3 P1 = new(0f, 3.5f, -2.5f);
    private static readonly Vector3 P2 = new(0f, 0f, -5f);

    private static Vector3 Quadratic(float t) =>
        (1 - t) * (1 - t) * P0 + 2 * (1 - t) * t * P1 + t * t * P2;

    [Theory]
    [InlineData(20)]
    [InlineData(4)]
    [InlineData(2)]
    public void Points_sample_the_curve_at_k_over_resolution_and_end_on_the_end_point(int resolution)
    {
        var curve = new PaperBuilding.BezierCurve();
        curve.BuildCurve(P0, P1, P2, resolution);

        Assert.Equal(resolution, curve.Points.Length);
        Assert.Equal(P0, curve.Points[0]);
        // The loop leaves out the last index because that slot holds the end point, not the sample
        // at (resolution - 1) / resolution. With 4 the points lie at t = 0, 0.25, 0.5 and then 1,
        // so 0.75 does not appear.
        for (int k = 0; k < resolution - 1; k++)
            Assert.True(Vector3.Distance(Quadratic(k / (float)resolution), curve.Points[k]) < 1e-5f, $"point {k}");
        Assert.Equal(P2, curve.Points[^1]);
        Assert.Equal(0, curve.CurrentPoint);
    }

    [Fact]
    public void A_flight_starts_with_a_zero_length_segment_and_building_again_keeps_the_current_point()
    {
        var curve = new PaperBuilding.BezierCurve { CurrentPoint = 3 };
        curve.BuildCurve(P0, P1, P2, 20);

        // A sheet spawned at p0 first travels to Points[0], which is p0 itself.
        Assert.Equal(P0, curve.Points[0]);
        Assert.Equal(3, curve.CurrentPoint);
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 1f, 0.5f)]
    [InlineData(-3f, 0f, 10f, 0f, 1f, 0f)]
    [InlineData(12f, 0f, 10f, 0f, 1f, 1f)]
    [InlineData(2f, 0f, 4f, 10f, 20f, 15f)]
    [InlineData(1f, 0f, 4f, 1f, 0f, 0.75f)]
    [InlineData(9f, 0f, 4f, 1f, 0f, 0f)]
    public void Remap_maps_linearly_and_clamps_to_the_target_range(float val, float from1, float to1, float from2, float to2, float expected)
    {
        // The target range may run downwards: 1 in 0..4 is a quarter of the way, so 1..0 gives
        // 0.75, while 9 is held at the end and gives 0.
        Assert.Equal(expected, PaperBuilding.BezierCurve.Remap(val, from1, to1, from2, to2), 5);
    }
}
