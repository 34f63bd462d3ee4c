/*
 * Checks the handling figures that VehicleFeel measures for the game's trucks against fixed bands.
 * VehicleFeel does the driving and returns the numbers, while the tests here pick the truck and
 * engine, print the result and compare it. Trucks are passed as indexes from 0 but printed from 1,
 * so index 2 is reported as truck 3. The second argument picks the engine: 10 for the first and 20
 * for the third.
 */
using OffroadStunts.Game.Labs;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The game's three trucks, measured as the handling bench measures them, against the bands they are tuned to.</summary>
public class VehicleFeelTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Parked_on_a_twenty_degree_slope_the_truck_is_held(int truck)
    {
        float creep = VehicleFeel.Creep(truck, 10);
        output.WriteLine($"truck {truck + 1} crept {creep:F3} m in 10 s");
        // Allows a little settling: 0.5 m in 10 s is an average of 5 cm/s.
        Assert.InRange(creep, 0f, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Leans_three_to_seven_degrees_at_half_a_g_sideways(int truck)
    {
        float lean = VehicleFeel.Lean(truck, 10);
        output.WriteLine($"truck {truck + 1} leans {lean:F2} degrees at 0.5 g");
        // The band has two sides: below 3° the body is too stiff, above 7° too soft.
        Assert.InRange(lean, 3f, 7f);
    }

    [Theory]
    [InlineData(0, "kicker")]
    [InlineData(1, "kicker")]
    [InlineData(2, "kicker")]
    [InlineData(0, "drop")]
    [InlineData(1, "drop")]
    [InlineData(2, "drop")]
    public void A_landing_is_soaked_up_not_thrown_back(int truck, string jump)
    {
        // Any name other than "kicker" runs the drop, so a new jump needs its own branch here and
        // its own speed limit below.
        var landing = jump == "kicker" ? VehicleFeel.Kicker(truck, 10) : VehicleFeel.Drop(truck, 10);
        output.WriteLine($"truck {truck + 1} off the {jump}: down {landing.Down:F2} m/s, up {landing.Up:F2} m/s, ratio {landing.Ratio:F2}, lifted off again {landing.LiftedOffAgain}");
        // A real landing: the kicker drops the truck at over 5 m/s, the 6 m deck at about 10.
        Assert.True(landing.Down > (jump == "kicker" ? 5f : 9f), $"landed at only {landing.Down} m/s");
        Assert.InRange(landing.Ratio, 0f, 0.3f);
        Assert.False(landing.LiftedOffAgain, "all four wheels left the ground again after the landing");
    }

    [Theory]
    [InlineData(0, 90f)]
    [InlineData(1, 100f)]
    [InlineData(2, 100f)]
    public void Full_lock_at_speed_on_flat_ground_leans_but_never_tips(int truck, float kmh)
    {
        float lean = VehicleFeel.FullLockLean(truck, 10, kmh);
        output.WriteLine($"truck {truck + 1} at full lock from {kmh} km/h leans at most {lean:F1} degrees");
        // The lower limit matters as well: a truck that barely leaned was not really turning hard,
        // so staying upright would prove nothing.
        Assert.InRange(lean, 2f, 20f);
    }

    [Fact]
    public void Each_truck_leads_on_its_own_axis()
    {
        // Measures all three trucks once, so the comparisons below use the same runs; the array
        // index is the truck index.
        var launches = Enumerable.Range(0, 3).Select(t => VehicleFeel.Launch(t, 10)).ToArray();
        for (int t = 0; t < 3; t++)
        {
            output.WriteLine($"truck {t + 1}: 0-60 {launches[t].To60:F2} s, 0-100 {launches[t].To100:F2} s, top {launches[t].TopKmh:F1} km/h");
            Assert.InRange(launches[t].To100, 7f, 13f);
        }
        // Truck 3 (Acceleration 50) the quickest off the line, truck 2 (Speed 45) the fastest, well clear of truck 1.
        Assert.True(launches[2].To100 < MathF.Min(launches[0].To100, launches[1].To100));
        Assert.True(launches[2].To60 < MathF.Min(launches[0].To60, launches[1].To60));
        Assert.True(launches[1].TopKmh > MathF.Max(launches[0].TopKmh, launches[2].TopKmh));
        // A lead of 15%: if truck 1 tops out at 100 km/h, truck 2 has to reach 115.
        Assert.True(launches[1].TopKmh >= 1.15f * launches[0].TopKmh);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_bigger_engine_is_quicker_off_the_line(int truck)
    {
        var small = VehicleFeel.Launch(truck, 10);
        var big = VehicleFeel.Launch(truck, 20);
        output.WriteLine($"truck {truck + 1}: 0-100 {small.To100:F2} s with the first engine, {big.To100:F2} s with the third");
        // Asks for a gain of more than 0.3 s, so a tiny difference between the runs does not pass
        // as an improvement.
        Assert.True(big.To100 < small.To100 - 0.3f);
    }
}
