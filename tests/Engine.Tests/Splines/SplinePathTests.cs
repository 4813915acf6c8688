/*
 * Checks that a spline path is parameterised by distance, not by knot index, and that its measured
 * length follows a change of knots. The Path helper puts a component on a new scene object and
 * assigns the knots field directly, while the last test replaces knots through SetKnots.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Splines;

namespace Engine.Tests.Splines;

public sealed class SplinePathTests
{
    private static SplinePath Path(params Vector3[] knots)
    {
        var spline = new SceneObject("Path").AddComponent<SplinePath>();
        spline.knots = knots;
        return spline;
    }

    [Fact]
    public void A_straight_path_is_measured_and_evaluated_along_its_length()
    {
        // The segments are 4 and 6 long on purpose. A quarter of the total length of 10 is 2.5,
        // whereas a parameter shared equally between the two segments would give 2.
        var spline = Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 10f));
        Assert.Equal(10f, spline.Length, 3);
        spline.Evaluate(0.25f, out var position, out var tangent);
        Assert.Equal(2.5f, position.Z, 2);
        Assert.Equal(Vector3.UnitZ, tangent);
        // beyond the ends the ends are taken
        spline.Evaluate(1.5f, out position, out _);
        Assert.Equal(10f, position.Z, 3);
        spline.Evaluate(-1f, out position, out _);
        Assert.Equal(0f, position.Z, 3);
    }

    [Fact]
    public void Equal_steps_of_the_parameter_are_equal_distances_on_a_curve_through_every_knot()
    {
        var knots = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 1f), new Vector3(3f, 0f, 1.4f), new Vector3(5f, 0f, 1f) };
        var spline = Path(knots);
        spline.Evaluate(0f, out var previous, out _);
        const int steps = 20;
        var step = spline.Length / steps;
        for (var i = 1; i <= steps; i++)
        {
            spline.Evaluate((float)i / steps, out var point, out var tangent);
            // The straight distance between two points is slightly shorter than the curve between
            // them, so one decimal is compared.
            Assert.Equal(step, Vector3.Distance(previous, point), 1);
            Assert.Equal(1f, tangent.Length(), 3);
            previous = point;
        }
        // After the loop, previous holds the point at parameter 1, which has to be the last knot.
        Assert.Equal(knots[^1].X, previous.X, 3);
        Assert.Equal(knots[^1].Z, previous.Z, 3);
    }

    [Fact]
    public void New_knots_are_measured_again_and_a_path_of_one_knot_or_none_stays_put()
    {
        var spline = Path(Vector3.Zero, new Vector3(2f, 0f, 0f));
        Assert.Equal(2f, spline.Length, 3);
        // Length was already read as 2, so a measurement kept from the old knots would show up
        // here.
        spline.SetKnots(Vector3.Zero, new Vector3(0f, 0f, 5f));
        Assert.Equal(5f, spline.Length, 3);
        // With one knot there is no direction to derive: the length is 0, the knot is the position
        // and the tangent falls back to +Z.
        spline.SetKnots(new Vector3(1f, 2f, 3f));
        Assert.Equal(0f, spline.Length);
        spline.Evaluate(0.5f, out var position, out var tangent);
        Assert.Equal(new Vector3(1f, 2f, 3f), position);
        Assert.Equal(Vector3.UnitZ, tangent);
        spline.SetKnots();
        spline.Evaluate(0.5f, out position, out _);
        Assert.Equal(Vector3.Zero, position);
    }
}
