using System.Numerics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Core;

public class EulerMathTests
{
    // Levels were laid out and replays recorded with the library's rotations: ours must be the same bits.
    [Fact]
    public void Yaw_pitch_roll_rotations_are_the_library_ones_to_the_bit()
    {
        var random = new Random(11);
        float Angle() => (float)(random.NextDouble() * 2000 - 1000) * MathF.PI / 180f;
        var special = new[] { 0f, -0f, MathF.PI, -MathF.PI, MathF.PI / 2, 1e-7f, -1e-30f, 1e4f, -3.5e5f, float.NaN, float.PositiveInfinity };
        for (int i = 0; i < 200_000; i++)
        {
            // Yaw alone (a turning light), yaw with pitch, all three; and the odd angles in every place.
            float yaw = i < special.Length * special.Length ? special[i % special.Length] : Angle();
            float pitch = i < special.Length * special.Length ? special[i / special.Length] : i % 3 == 0 ? 0 : Angle();
            float roll = i % 2 == 0 ? 0 : Angle();
            var want = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
            var got = EulerMath.FromYawPitchRoll(yaw, pitch, roll);
            Assert.True(Bits(want) == Bits(got), $"({yaw}, {pitch}, {roll}): {got}, not {want}");
        }
    }

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}
