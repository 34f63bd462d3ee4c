using System.Numerics;
using System.Security.Cryptography;
using CsCheck;
using OffroadStunts.Platform.Replays;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Records;

/// <summary>
/// Replay files come from anywhere (`--replay FILE`): whatever bytes they hold, even behind a checksum that
/// matches, they are read whole or refused with a reason, and never ask for more than a tape ever holds.
/// </summary>
public class ReplayFuzzTests(ITestOutputHelper output)
{
    private const string Version = "1.0.0+fuzz";

    private static byte[] SampleBody()
    {
        var r = new Replay { GameVersion = Version, Label = "desert 2", Seed = 3, SceneIndex = 2, FinishStep = 40, FinalPosition = new Vector3(1, 2, 3) };
        r.Prefs.Add(new ReplayPref("Level", 'i', "1"));
        for (int i = 0; i < 60; i++)
        {
            r.Steps.Add(new StepInput(i < 30 ? 0f : 0.5f, 1f, 0f, i == 45 ? StepActions.Respawn : StepActions.None));
            r.Frames.Add(new FrameTime(1.0 / 60.0, 1f));
        }
        r.Poses.Add(new PoseSample(Vector3.One, Quaternion.Identity));
        r.Splits.Add(20);
        var bytes = r.ToBytes();
        return bytes[..^32];
    }

    private static byte[] Sealed(byte[] body) => [.. body, .. SHA256.HashData(body)];

    [Fact]
    public void Any_bytes_behind_a_matching_checksum_are_read_whole_or_refused_with_a_reason()
    {
        var body = SampleBody();
        Assert.NotNull(Replay.FromBytes(Sealed(body), Version));
        // Overwrite, insert or cut bytes past the header, then seal with a checksum that matches.
        var edits = Gen.Select(Gen.Int[0, 2], Gen.Int[6, body.Length - 1], Gen.Byte.Array[1, 8]);
        var inputs = edits.Array[1, 6].Select(list =>
        {
            var b = body.ToList();
            foreach (var (kind, at, bytes) in list)
            {
                int p = Math.Min(at, b.Count);
                switch (kind)
                {
                    case 0:
                        for (int i = 0; i < bytes.Length && p + i < b.Count; i++)
                        {
                            b[p + i] = bytes[i];
                        }
                        break;
                    case 1:
                        b.InsertRange(p, bytes);
                        break;
                    default:
                        b.RemoveRange(p, Math.Min(bytes.Length, b.Count - p));
                        break;
                }
            }
            return Sealed([.. b]);
        });
        long tried = 0, read = 0;
        inputs.Sample(bytes =>
        {
            Interlocked.Increment(ref tried);
            try
            {
                var replay = Replay.FromBytes(bytes, Version);
                Interlocked.Increment(ref read);
                Assert.True(replay.Steps.Count <= 216_000 && replay.Frames.Count <= 216_000);
                Assert.All(replay.Frames, f => Assert.True(f.RealSeconds is >= 0 and <= 1 && f.TimeScale is >= 0 and <= 100));
                Assert.All(replay.Steps, s => Assert.True(s.Steer is >= -1 and <= 1 && s.Throttle is >= 0 and <= 1 && s.Brake is >= 0 and <= 1));
            }
            catch (ReplayFormatException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
            }
        }, iter: 20_000, threads: 1);
        output.WriteLine($"replays: {tried} inputs tried, {read} read whole");
    }

    [Fact]
    public void A_run_that_asks_for_more_than_a_tape_holds_is_refused()
    {
        var r = new Replay { GameVersion = Version, Label = "forest 1" };
        r.Steps.Add(new StepInput(0, 1, 0, StepActions.None));
        r.Frames.Add(new FrameTime(1.0 / 60.0, 1f));
        var body = r.ToBytes()[..^32];
        // One run of 100 million frames, written where the one-frame run's length stands.
        int at = IndexOfRunLength(body);
        byte[] huge = [0x80, 0xC2, 0xD7, 0x2F]; // 100,000,000 as a 7-bit encoded int
        byte[] bomb = [.. body[..at], .. huge, .. body[(at + 1)..]];
        var e = Assert.Throws<ReplayFormatException>(() => Replay.FromBytes(Sealed(bomb), Version));
        Assert.Contains("run of 100000000", e.Message, StringComparison.Ordinal);
    }

    // The frames' one run: its count (1) then its length (1) right after the two start times.
    private static int IndexOfRunLength(byte[] body)
    {
        var r = new Replay { GameVersion = Version, Label = "forest 1" };
        int head = r.ToBytes().Length - 32; // an empty tape: the frames' run count is where the sample's differs
        for (int i = 0; i < body.Length; i++)
        {
            if (i < head && body[i] == 1 && i + 1 < body.Length && body[i + 1] == 1)
            {
                return i + 1;
            }
        }
        throw new InvalidOperationException("no run found");
    }
}
