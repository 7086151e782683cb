/*
 * Checks the vector helpers at their boundaries: plane distances, projection onto a line,
 * approximate equality and component picks. The distance cases use whole numbers and 3-4-5
 * triangles, so the squares can be compared exactly, while the projection is allowed an error of
 * 1e-5.
 */
namespace ReamRunner.Tests.Framework.Common;

public class GeometryTests
{
    /// <summary>
    /// In the first row the points are 100 apart in height, yet only x and z count: 9 + 16 = 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 100f, 4f, 25f)]
    [InlineData(1f, -5f, 2f, 1f, 5f, 2f, 0f)]
    [InlineData(-1f, 0f, -1f, 2f, 0f, 3f, 25f)]
    public void Plane_distance_ignores_height(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Utils.Math.PlaneDistSquared(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));

    [Fact]
    public void Plane_distance_in_2d_uses_x_and_y() =>
        Assert.Equal(25f, Utils.Math.PlaneDistSquared2D(new Vector2(0, 0), new Vector2(3, 4)));

    /// <summary>
    /// The two points are 5 apart on the plane and 18 in height. At exactly 5 they are not closer
    /// but do count as farther, so the two methods stay opposites at the boundary.
    /// </summary>
    [Theory]
    [InlineData(4.9f, false, true)]
    [InlineData(5f, false, true)]
    [InlineData(5.1f, true, false)]
    public void Closer_means_strictly_below_the_distance(float dist, bool closer, bool farther)
    {
        var a = new Vector3(0, 9, 0);
        var b = new Vector3(3, -9, 4);
        Assert.Equal(closer, Utils.Math.IsPlaneDistCloser(a, b, dist));
        Assert.Equal(farther, Utils.Math.IsPlaneDistFarther(a, b, dist));
    }

    /// <summary>
    /// The first row is the plain case. In the second the foot at x = -3 lies outside the stretch
    /// from 0 to 1, so the result is not clamped to the segment. In the last the two line points
    /// coincide, which leaves no direction to project on, and that point is the answer.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Projections => new()
    {
        { new Vector3(2, 5, 0), new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(2, 0, 0) },
        { new Vector3(-3, 1, 0), new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(-3, 0, 0) },
        { new Vector3(0, 2, 0), new Vector3(0, 0, 0), new Vector3(1, 1, 0), new Vector3(1, 1, 0) },
        { new Vector3(7, 7, 7), new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void Projection_is_the_foot_of_the_perpendicular_on_the_whole_line(Vector3 point, Vector3 a, Vector3 b, Vector3 expected) =>
        Assert.True(Utils.Math.GetProjection(point, a, b).ApproxEq(expected, 1e-5f));

    [Theory]
    [InlineData(0.1f, 0.1f, true)]
    [InlineData(0.1f, -0.1f, true)]
    [InlineData(0.1f, 0.11f, false)]
    [InlineData(0f, 0f, true)]
    public void ApproxEq_allows_sigma_on_every_component(float sigma, float offset, bool expected)
    {
        // The first operand is zero where the offset goes, so the difference is exactly the offset.
        Assert.Equal(expected, new Vector3(1, 2, 0).ApproxEq(new Vector3(1, 2, offset), sigma));
        // The offset sits on x here and on z above, so both ends of the vector are covered.
        Assert.Equal(expected, new Vector2(0, 2).ApproxEq(new Vector2(offset, 2), sigma));
    }

    [Fact]
    public void Component_picks_flatten_as_named()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 3), v.GetXZ());
        Assert.Equal(new Vector3(1, 0, 3), v.GetX0Z());
        Assert.Equal(new Vector3(1, 2, 0), v.GetXY0());
        Assert.Equal(v, new SerializableVector3(1, 2, 3).ToVector3());
        Assert.Equal(new Vector2(1, 2), new SerializableVector2(1, 2).ToVector2());
    }
}
