using System.Numerics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Gameplay;

/// <summary>Turns a coin slowly about the vertical so it catches the eye.</summary>
public sealed class CoinSpin : Behaviour
{
    // The coins of a frame turn by the same step: its rotation (three sines and cosines) is worked out once
    // for them all. Per thread, as each test host drives its own engine.
    [ThreadStatic]
    private static uint _stepBits;
    [ThreadStatic]
    private static Quaternion _turn;
    [ThreadStatic]
    private static bool _hasTurn;

    public float DegreesPerSecond = 90f;

    public override void Update()
    {
        float step = DegreesPerSecond * Time.DeltaTime;
        uint bits = BitConverter.SingleToUInt32Bits(step);
        if (!_hasTurn || bits != _stepBits)
        {
            _turn = EulerMath.FromEuler(new Vector3(0, step, 0));
            _stepBits = bits;
            _hasTurn = true;
        }
        // As Transform.Rotate turns in local space.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * _turn);
    }
}
