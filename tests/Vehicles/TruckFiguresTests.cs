/*
 * Walks the showroom through the trucks for each engine set and compares the displayed texts with
 * the Trucks table. The menu and the table must therefore list the trucks in the same order.
 */
using System.Globalization;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Tests.Menu;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The trucks drive by the figures the showroom shows: the drive table and the garage must not drift apart.</summary>
public sealed class TruckFiguresTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_showroom_shows_the_figures_each_truck_drives_by(int engine)
    {
        using var menu = MenuHost.Start();
        var m = menu.Menu;
        m.Select_Level(0);
        m.Change_EngineSet(engine);
        // Read after the engine change, because the stored value feeds the expected power; speed
        // and acceleration do not depend on it.
        int bonus = PlayerPrefs.GetInt("power");
        for (int truck = 0; truck < Trucks.All.Length; truck++)
        {
            // The showroom opens on the first truck.
            if (truck > 0)
            {
                m.NextCar();
            }
            var f = Trucks.All[truck];
            Assert.Equal(f.Speed.ToString(CultureInfo.InvariantCulture), m.SpeedText!.Text);
            Assert.Equal(f.Acceleration.ToString(CultureInfo.InvariantCulture), m.AccelerationText!.Text);
            Assert.Equal((f.BasePower + Trucks.EngineBonus(bonus)).ToString(CultureInfo.InvariantCulture), m.PowerText!.Text);
        }
    }
}
