/*
 * Shows the current run's vehicle speed on a label each frame, fetching the vehicle again only
 * when the run changes.
 */
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Gameplay;

/// <summary>The truck's road speed in whole km/h on the HUD.</summary>
internal sealed class HudSpeedometer : Behaviour
{
    public Label? SpeedText;

    private Vehicle? _vehicle;
    private GameplayUs? _run;

    public override void Update()
    {
        if (_run != GameplayUs.ins)
        {
            _run = GameplayUs.ins;
            _vehicle = _run?.GetComponent<Vehicle>();
        }
        if (SpeedText is null)
        {
            return;
        }
        // No vehicle reads as 0; halves round to even, so 42.5 gives 42.
        int kmh = _vehicle is null ? 0 : (int)MathF.Round(_vehicle.SpeedKmh);
        SpeedText.Text = Figure(kmh);
    }

    /// <summary>
    /// Negative speeds are raised to 0, so -3 gives the text for 0.
    /// </summary>
    public static string Figure(int kmh) => WholeNumberTexts.Of(Math.Max(0, kmh));
}
