/*
 * Checks the geometry of a closed waypoint circuit: its cached distances, positions and directions
 * along the loop, and the Catmull-Rom curve beneath them. The tests mostly use a square with sides
 * of 10, where results can be worked out by hand.
 */
using System.Numerics;
using Gritline.Platform;

namespace Gritline.Game.Tests;

public class WaypointCircuitTests
{
    public WaypointCircuitTests() => Engine.CreateHeadless();

    [Fact]
    public void The_square_caches_its_closed_distances_and_length()
    {
        var circuit = RouteFixture.Build(RouteFixture.Square);
        Assert.Equal(4, circuit.numPoints);
        // Four points need five entries: the last distance, 40, closes the loop, and the point
        // stored with it repeats the first.
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f }, circuit.distances);
        Assert.Equal(new Vector3(0, 0, 0), circuit.points![4]);
        // Length is filled in by the first position request and not by building the tables, so it
        // reads 0 until then.
        Assert.Equal(0f, circuit.Length);
        circuit.GetRoutePosition(1f);
        Assert.Equal(40f, circuit.Length);
    }

    /// <summary>
    /// Distances wrap modulo 40, so 45 and -35 both mean 5. Halfway along a side the curve weighs
    /// the four points -1, 9, 9, -1 over 16. The outer two lie at z = 10, so z is -20 / 16 = -1.25
    /// and the curve bulges outwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(40f, 0f, 0f, 0f)]
    [InlineData(-40f, 0f, 0f, 0f)]
    [InlineData(10f, 10f, 0f, 0f)]
    [InlineData(20f, 10f, 0f, 10f)]
    [InlineData(5f, 5f, 0f, -1.25f)]
    [InlineData(45f, 5f, 0f, -1.25f)]
    [InlineData(-35f, 5f, 0f, -1.25f)]
    public void Positions_wrap_around_the_loop_and_pass_through_every_waypoint(float dist, float x, float y, float z)
    {
        var circuit = RouteFixture.Build(RouteFixture.Square);
        var p = circuit.GetRoutePosition(dist);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void A_route_point_looks_a_tenth_of_a_unit_ahead_for_its_direction()
    {
        var circuit = RouteFixture.Build(RouteFixture.Square);
        var corner = circuit.GetRoutePoint(10f);
        var expected = Vector3.Normalize(circuit.GetRoutePosition(10.1f) - circuit.GetRoutePosition(10f));
        Assert.Equal(new Vector3(10, 0, 0), corner.position);
        Assert.True(Vector3.Distance(expected, corner.direction) < 1e-5f);
        Assert.Equal(1f, corner.direction.Length(), 4);
        Assert.True(circuit.GetRoutePoint(5f).direction.X > 0.99f);
    }

    [Fact]
    public void A_circuit_of_one_waypoint_builds_no_tables()
    {
        var circuit = RouteFixture.Build(new Vector3(1, 2, 3));
        Assert.Equal(1, circuit.numPoints);
        Assert.Null(circuit.distances);
    }

    [Fact]
    public void Catmull_rom_runs_from_the_second_point_to_the_third()
    {
        var circuit = RouteFixture.Build(RouteFixture.Square);
        Vector3 a = new(0, 0, 0), b = new(1, 0, 0), c = new(2, 1, 0), d = new(3, 1, 0);
        Assert.Equal(b, circuit.CatmullRom(a, b, c, d, 0f));
        Assert.Equal(c, circuit.CatmullRom(a, b, c, d, 1f));
        // At one half, x is (9·1 + 9·2 - 3) / 16 = 1.5 and y is (9·1 - 1) / 16 = 0.5.
        Assert.Equal(new Vector3(1.5f, 0.5f, 0f), circuit.CatmullRom(a, b, c, d, 0.5f));
    }
}
