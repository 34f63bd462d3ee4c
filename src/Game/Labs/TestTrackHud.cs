/*
 * Finds the scene's vehicle once in Start and rewrites one label from it on each Update; the
 * trigger boxes call Entered, which only stores the tag for the next Update to show. The control
 * scheme is held in the static MobileControls.Current, so a key press here changes it for whatever
 * else reads it.
 */
using System.Globalization;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Labs;

/// <summary>The test track's read-out (speed, gear, scheme, last trigger) and keys 1, 2, 3 to switch the control scheme.</summary>
public sealed class TestTrackHud : Behaviour
{
    private Label _text = null!;
    private Vehicle? _truck;
    private string _last = "-";

    public override void Start()
    {
        var canvas = Ui.Canvas("Test track HUD", 4);
        _text = Ui.Label(canvas.Transform, "Readout", "", new UiRect(16, 12, 1248, 34), 24, Color.White, TextAlignment.MiddleLeft);
        // Looked up only here, so a vehicle added later goes unnoticed and the read-out stays
        // empty.
        _truck = OffroadStunts.Platform.Hosting.Engine.Current.World.FindObjectOfType<Vehicle>();
    }

    /// <summary>Set by the trigger boxes of the track when the truck enters one.</summary>
    public void Entered(string tag) => _last = tag;

    public override void Update()
    {
        if (Input.WasPressed(Key.Digit1)) MobileControls.Current = ControlScheme.TouchButtons;
        if (Input.WasPressed(Key.Digit2)) MobileControls.Current = ControlScheme.Tilt;
        if (Input.WasPressed(Key.Digit3)) MobileControls.Current = ControlScheme.SteeringWheel;
        // Checked after the keys, so the scheme can be switched even with no vehicle.
        if (_truck is null)
        {
            return;
        }
        _text.Text = $"{_truck.SpeedKmh:0} km/h  gear {(_truck.Gear < 0 ? "R" : _truck.Gear.ToString(CultureInfo.InvariantCulture))}  " +
                     $"{_truck.Rpm:0} rpm  slip {_truck.Slip:0.0}  scheme {MobileControls.Current} (1/2/3)  last trigger: {_last}";
    }
}
