/*
 * Checks the byte format of replays in memory, without running a game. Sample builds a small
 * replay with values that are easy to lose, and the tests send it through ToBytes and FromBytes.
 * One test compares the copy field by field and bounds the size of a steady run, one damages the
 * bytes and expects a ReplayFormatException with a fitting reason, and one reads poses between and
 * outside the samples. FromBytes is told the reader's version, so the version in the sample must
 * equal Version to be accepted.
 */
using System.Numerics;
using OffroadStunts.Platform.Replays;

namespace OffroadStunts.Tests.Records;

public class ReplayFormatTests
{
    private const string Version = "1.2.3+test";

    private static Replay Sample()
    {
        // The start time has more digits than a float can hold and the seed is negative, so a
        // narrower or unsigned field would show up in the comparison.
        var r = new Replay { GameVersion = Version, Label = "forest 3", Seed = -5, SceneIndex = 2, StartScaledTime = 12.345678901234, StartRealTime = 13.5, FinishStep = 7, FinalPosition = new Vector3(1.5f, -2f, 3.25f) };
        r.Prefs.Add(new ReplayPref("Level", 'i', "2"));
        r.Prefs.Add(new ReplayPref("Sound", 'f', "0.25"));
        r.Prefs.Add(new ReplayPref("PlayerName", 's', "Zoë"));
        // Runs of equal values, a -0 that must not merge into the 0s around it, and frames of odd lengths.
        float[] steer = [0f, 0f, 0f, -0f, 0f, 0.5f, 0.5f, -1f, 1e-30f, 1e-30f];
        for (int i = 0; i < steer.Length; i++)
        {
            r.Steps.Add(new StepInput(steer[i], i % 3 == 0 ? 1f : 0.25f, 0f, i == 4 ? StepActions.Respawn | StepActions.Handbrake : StepActions.None));
            r.Frames.Add(new FrameTime(i < 5 ? 1.0 / 60.0 : 0.0123456789, i == 9 ? 1e-4f : 1f));
        }
        // The two poses differ by 3 in X alone, which makes the interpolated position easy to work
        // out in the pose test.
        r.Poses.Add(new PoseSample(Vector3.One, Quaternion.Identity));
        r.Poses.Add(new PoseSample(new Vector3(4, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)));
        r.Splits.AddRange([3, 5]);
        return r;
    }

    [Fact]
    public void A_replay_comes_back_bit_for_bit_and_equal_runs_cost_little()
    {
        var r = Sample();
        var back = Replay.FromBytes(r.ToBytes(), Version);
        Assert.Equal(r.Label, back.Label);
        Assert.Equal(r.Seed, back.Seed);
        Assert.Equal(r.SceneIndex, back.SceneIndex);
        Assert.Equal(r.Prefs, back.Prefs);
        Assert.Equal(BitConverter.DoubleToInt64Bits(r.StartScaledTime), BitConverter.DoubleToInt64Bits(back.StartScaledTime));
        // Steer is compared by its bits because 0 and -0 are equal as floats: the step comparison
        // on the next line would not notice a lost sign.
        Assert.Equal(r.Steps.Select(s => BitConverter.SingleToInt32Bits(s.Steer)), back.Steps.Select(s => BitConverter.SingleToInt32Bits(s.Steer)));
        Assert.Equal(r.Steps, back.Steps);
        Assert.Equal(r.Frames, back.Frames);
        Assert.Equal(r.Poses, back.Poses);
        Assert.Equal(r.Splits, back.Splits);
        Assert.Equal(r.FinishStep, back.FinishStep);
        Assert.Equal(r.FinalPosition, back.FinalPosition);

        // A minute at 60 frames a second with one input held costs about what the header and checksum do (3600 steps stored one by one would be 47 kB).
        var steady = new Replay { GameVersion = Version };
        for (int i = 0; i < 3600; i++)
        {
            steady.Steps.Add(new StepInput(0, 1, 0, StepActions.None));
            steady.Frames.Add(new FrameTime(1.0 / 60.0, 1f));
        }
        Assert.True(steady.ToBytes().Length < 160, $"{steady.ToBytes().Length} bytes");
    }

    /// <summary>
    /// Each row holds a name, a function that turns good bytes into bad ones, and part of the
    /// expected message. Byte 4 is changed without renewing the checksum, yet the format is what
    /// gets reported, so the format must be checked before the checksum. The last row ignores its
    /// input: its condition is true in every case and serves to fit an assignment into an
    /// expression, giving a well-formed replay of version 0.9.0.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refusals() => new()
    {
        { "not a replay", _ => "hello, this is text and not a replay at all"u8.ToArray(), "not a replay file" },
        { "empty", _ => [], "not a replay file" },
        { "another format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "replay format 9; this game reads format 1" },
        { "a flipped byte", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "bad checksum: the file is damaged" },
        { "cut short", b => b[..(b.Length - 5)], "bad checksum" },
        { "another game version", b => Sample() is var r && (r.GameVersion = "0.9.0") is not null ? r.ToBytes() : b, "recorded by game version 0.9.0; this is version 1.2.3+test" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_is_not_this_games_replay_is_refused_with_a_clear_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(Sample().ToBytes());
        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(bytes, Version));
        // The row's name goes into the failure message, since the damaging function says little
        // about itself in a test report.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Poses_between_samples_are_interpolated_and_held_past_the_end()
    {
        var r = Sample();
        // Halfway between the first two samples X is 1 + (4 - 1) / 2 = 2.5. PoseAt takes a
        // position in steps, with PoseEvery steps from one sample to the next.
        Assert.Equal(new Vector3(2.5f, 1, 1), r.PoseAt(Replay.PoseEvery / 2.0).Position);
        Assert.Equal(r.Poses[^1], r.PoseAt(10_000));
        // A position before the start is held at the first pose instead of being extrapolated.
        Assert.Equal(r.Poses[0], r.PoseAt(-3));
    }
}
