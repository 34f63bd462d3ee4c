/*
 * Measures each truck with VehicleFeel.Measure, then prints one table row per figure and checks it
 * against a low and a high bound. A shared flag starts true and is only ever cleared, by a row or
 * by the closing comparison between trucks, so one miss anywhere decides the exit code. The
 * measuring must finish before the first row, since each row reads the results of all the trucks.
 */
using System.Globalization;
using OffroadStunts.Game.Labs;
using OffroadStunts.Game.Vehicles;

namespace OffroadStunts.Bench.Vehicles;

/// <summary>
/// The three trucks' handling on flat dirt, each figure beside its target band; the last line says whether every
/// figure is inside its band (exit code 0) or not (exit code 1). Optional argument: the engine bonus (default 10).
/// </summary>
public static class VehicleFeelBenchmark
{
    public static int Run(string[] args)
    {
        int bonus = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var results = new VehicleFeel.Result[Trucks.All.Length];
        for (int i = 0; i < results.Length; i++)
        {
            results[i] = VehicleFeel.Measure(i, bonus);
        }
        bool all = true;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"vehicle feel on flat dirt, engine bonus {bonus}"));
        Console.WriteLine($"{"figure",-30}{"truck 1",10}{"truck 2",10}{"truck 3",10}   band");
        // Bounds are inclusive, and NaN fails both comparisons, so a figure that could not be
        // computed counts as a miss. Nine characters of number plus one for the mark fill the
        // header's ten-character columns. The band text is only printed; low and high decide, even
        // in rows labelled (reported).
        void Row(string name, Func<VehicleFeel.Result, float> figure, float low, float high, string band)
        {
            var line = $"{name,-30}";
            foreach (var r in results)
            {
                float x = figure(r);
                bool ok = x >= low && x <= high;
                all &= ok;
                line += string.Create(CultureInfo.InvariantCulture, $"{x,9:F2}{(ok ? ' ' : '!')}");
            }
            Console.WriteLine(line + "   " + band);
        }
        Row("0-60 km/h (s)", r => r.ZeroTo60, 0, 13, "(reported)");
        Row("0-100 km/h (s)", r => r.ZeroTo100, 7, 13, "7-13");
        Row("top speed (km/h)", r => r.TopSpeedKmh, 0, 1000, "(reported)");
        Row("braking 60-0 (m)", r => r.Braking60, 14, 22, "14-22");
        Row("turning circle 10 km/h (m)", r => r.TurningCircle, 10, 15, "10-15");
        Row("lean at 0.5 g (deg)", r => r.LeanAtHalfG, 3, 7, "3-7");
        Row("kicker landing (m/s down)", r => r.Kicker.Down, 0, 1000, "(reported)");
        Row("kicker rebound ratio", r => r.Kicker.Ratio, 0, 0.3f, "<= 0.3");
        // The flag becomes 1 or 0 against a band of 0 to 0, so a single truck lifting off again
        // fails the run.
        Row("kicker second lift-off", r => r.Kicker.LiftedOffAgain ? 1 : 0, 0, 0, "0 (none)");
        Row("6 m drop landing (m/s down)", r => r.Drop.Down, 0, 1000, "(reported)");
        Row("6 m drop rebound ratio", r => r.Drop.Ratio, 0, 0.3f, "<= 0.3");
        Row("6 m drop second lift-off", r => r.Drop.LiftedOffAgain ? 1 : 0, 0, 0, "0 (none)");
        Row("creep parked 20 deg, 10 s (m)", r => r.Creep, 0, 0.5f, "< 0.5");

        int quickest = Array.IndexOf(results, results.MinBy(r => r.ZeroTo100));
        int fastest = Array.IndexOf(results, results.MaxBy(r => r.TopSpeedKmh));
        float margin = results[1].TopSpeedKmh / results[0].TopSpeedKmh;
        // Indexes are zero-based, so 2 is truck 3 and 1 is truck 2. Top speeds of 110 and 92 give
        // a margin of about 1.196, which passes and prints as 20%.
        bool order = quickest == 2 && fastest == 1 && margin >= 1.15f;
        all &= order;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"quickest 0-100: truck {quickest + 1} (band: truck 3); highest top speed: truck {fastest + 1} (band: truck 2), {(margin - 1) * 100:F0}% above truck 1 (band: at least 15%){(order ? "" : "  !")}"));
        Console.WriteLine(all ? "all figures inside their bands" : "some figures outside their bands (marked !)");
        return all ? 0 : 1;
    }
}
