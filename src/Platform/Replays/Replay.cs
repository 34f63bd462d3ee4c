using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace OffroadStunts.Platform.Replays;

/// <summary>
/// One recorded run: which game made it, the seed and scene it started from, the stored preferences that shaped
/// it, the time at its start, every frame's length, every physics step's input, poses for drawing a copy of it,
/// and how it ended. Played back from the same start with the same frames and inputs, the simulation arrives at
/// the same place at the same step.
/// </summary>
/// <remarks>
/// File: "OSRP", format version (u16), then the body, then a SHA-256 of everything before it. Frames and steps
/// are stored as runs of equal values, so a run at a steady 60 frames a second with the throttle held costs a few
/// bytes a second.
/// </remarks>
public sealed class Replay
{
    public const ushort FormatVersion = 1;

    private static readonly byte[] Magic = "OSRP"u8.ToArray();
    private const int HashLength = 32;

    // Frames and steps of the longest run a tape records (ten minutes at 60 a second), with room to spare.
    private const int MaxEntries = 60 * 60 * 60;

    // The engine never runs a frame longer than this.
    private const double MaxFrameSeconds = 1.0;

    /// <summary>Poses are kept every this many steps; a copy of the run interpolates between them.</summary>
    public const int PoseEvery = 4;

    public string GameVersion { get; set; } = string.Empty;

    /// <summary>What the run was, for people and the records ("offroad 3").</summary>
    public string Label { get; set; } = string.Empty;

    public int Seed { get; set; }

    public int SceneIndex { get; set; }

    public List<ReplayPref> Prefs { get; } = new();

    /// <summary>Scaled and real seconds of the engine's clock when the run started.</summary>
    public double StartScaledTime { get; set; }

    public double StartRealTime { get; set; }

    public List<FrameTime> Frames { get; } = new();

    public List<StepInput> Steps { get; } = new();

    /// <summary>Pose before step 0, PoseEvery, 2 × PoseEvery, ...</summary>
    public List<PoseSample> Poses { get; } = new();

    /// <summary>Step (counted from the run's first) in which the run finished, or -1.</summary>
    public int FinishStep { get; set; } = -1;

    /// <summary>Steps (counted from the run's first) at which each checkpoint of the run was passed.</summary>
    public List<int> Splits { get; } = new(64);

    /// <summary>Where the vehicle stood when the recording stopped.</summary>
    public Vector3 FinalPosition { get; set; }

    /// <summary>The pose at a fractional step, between the stored samples; the last one past the end.</summary>
    public PoseSample PoseAt(double step)
    {
        if (Poses.Count == 0)
        {
            return new PoseSample(Vector3.Zero, Quaternion.Identity);
        }
        double at = Math.Max(0, step / PoseEvery);
        int i = (int)at;
        if (i >= Poses.Count - 1)
        {
            return Poses[^1];
        }
        float t = (float)(at - i);
        if (t <= 0)
        {
            return Poses[i];
        }
        var a = Poses[i];
        var b = Poses[i + 1];
        return new PoseSample(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(GameVersion);
            w.Write(Label);
            w.Write(Seed);
            w.Write7BitEncodedInt(SceneIndex);
            w.Write7BitEncodedInt(Prefs.Count);
            foreach (var p in Prefs)
            {
                w.Write(p.Key);
                w.Write((byte)p.Kind);
                w.Write(p.Value);
            }
            w.Write(StartScaledTime);
            w.Write(StartRealTime);
            WriteRuns(w, Frames, SameFrame, static (w, f) => { w.Write(f.RealSeconds); w.Write(f.TimeScale); });
            WriteRuns(w, Steps, SameStep, static (w, s) => { w.Write(s.Steer); w.Write(s.Throttle); w.Write(s.Brake); w.Write((byte)s.Actions); });
            w.Write7BitEncodedInt(Poses.Count);
            foreach (var p in Poses)
            {
                Write(w, p.Position);
                w.Write(p.Rotation.X);
                w.Write(p.Rotation.Y);
                w.Write(p.Rotation.Z);
                w.Write(p.Rotation.W);
            }
            w.Write(FinishStep);
            w.Write7BitEncodedInt(Splits.Count);
            foreach (var s in Splits)
            {
                w.Write7BitEncodedInt(s);
            }
            Write(w, FinalPosition);
        }
        var body = buffer.ToArray();
        var hash = SHA256.HashData(body);
        var all = new byte[body.Length + HashLength];
        body.CopyTo(all, 0);
        hash.CopyTo(all, body.Length);
        return all;
    }

    /// <summary>
    /// Reads a replay made by <paramref name="gameVersion"/>. Anything else (another file, another format or game
    /// version, a damaged file) is refused with a <see cref="ReplayFormatException"/> that says which.
    /// </summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes, string gameVersion)
    {
        if (bytes.Length < Magic.Length + 2 + HashLength || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            throw new ReplayFormatException("not a replay file");
        }
        ushort format = (ushort)(bytes[Magic.Length] | bytes[Magic.Length + 1] << 8);
        if (format != FormatVersion)
        {
            throw new ReplayFormatException($"replay format {format}; this game reads format {FormatVersion}");
        }
        var body = bytes[..^HashLength];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes[^HashLength..]))
        {
            throw new ReplayFormatException("bad checksum: the file is damaged");
        }
        var replay = new Replay();
        using var stream = new MemoryStream(body.ToArray(), Magic.Length + 2, body.Length - Magic.Length - 2, writable: false);
        using var r = new BinaryReader(stream, Encoding.UTF8);
        try
        {
            replay.GameVersion = r.ReadString();
            if (!string.Equals(replay.GameVersion, gameVersion, StringComparison.Ordinal))
            {
                throw new ReplayFormatException($"recorded by game version {replay.GameVersion}; this is version {gameVersion}, whose simulation may differ");
            }
            replay.Label = r.ReadString();
            replay.Seed = r.ReadInt32();
            replay.SceneIndex = r.Read7BitEncodedInt();
            int prefs = Count(r);
            for (int i = 0; i < prefs; i++)
            {
                replay.Prefs.Add(new ReplayPref(r.ReadString(), (char)r.ReadByte(), r.ReadString()));
            }
            replay.StartScaledTime = r.ReadDouble();
            replay.StartRealTime = r.ReadDouble();
            ReadRuns(r, replay.Frames, static r => new FrameTime(r.ReadDouble(), r.ReadSingle()));
            ReadRuns(r, replay.Steps, static r => new StepInput(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), (StepActions)r.ReadByte()));
            // A file can carry a matching checksum and still ask for what no run of the game produces.
            foreach (var f in replay.Frames)
            {
                if (!(f.RealSeconds is >= 0 and <= MaxFrameSeconds) || !(f.TimeScale is >= 0 and <= 100))
                {
                    throw new FormatException($"a frame of {f.RealSeconds.ToString("R", CultureInfo.InvariantCulture)} s at time scale {f.TimeScale.ToString("R", CultureInfo.InvariantCulture)}");
                }
            }
            foreach (var st in replay.Steps)
            {
                if (!(st.Steer is >= -1 and <= 1) || !(st.Throttle is >= 0 and <= 1) || !(st.Brake is >= 0 and <= 1))
                {
                    throw new FormatException("a step whose steering or pedals are out of their range");
                }
            }
            int poses = Count(r);
            for (int i = 0; i < poses; i++)
            {
                var p = ReadVector(r);
                replay.Poses.Add(new PoseSample(p, new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle())));
            }
            replay.FinishStep = r.ReadInt32();
            int splits = Count(r);
            for (int i = 0; i < splits; i++)
            {
                replay.Splits.Add(r.Read7BitEncodedInt());
            }
            replay.FinalPosition = ReadVector(r);
            if (stream.Position != stream.Length)
            {
                throw new ReplayFormatException("the file holds more than one replay");
            }
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
        {
            // The checksum matched, so the writer itself was wrong: still not something to play.
            throw new ReplayFormatException($"the replay cannot be read ({e.Message})", e);
        }
        return replay;
    }

    public void Save(string path) => File.WriteAllBytes(path, ToBytes());

    /// <summary>Reads a replay file; a file that cannot be read or played is refused with a one-line reason.</summary>
    public static Replay Load(string path, string gameVersion)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"cannot read {path}: {e.Message}", e);
        }
        return FromBytes(bytes, gameVersion);
    }

    private static int Count(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        // No count can exceed what is left of the file.
        return n < 0 || n > r.BaseStream.Length - r.BaseStream.Position ? throw new FormatException($"count {n} runs past the end") : n;
    }

    // Equal to the bit: a -0 merged into a run of 0 would come back as 0 and could steer differently.
    private static bool SameFrame(FrameTime a, FrameTime b) =>
        BitConverter.DoubleToInt64Bits(a.RealSeconds) == BitConverter.DoubleToInt64Bits(b.RealSeconds) && Bits(a.TimeScale) == Bits(b.TimeScale);

    private static bool SameStep(StepInput a, StepInput b) =>
        Bits(a.Steer) == Bits(b.Steer) && Bits(a.Throttle) == Bits(b.Throttle) && Bits(a.Brake) == Bits(b.Brake) && a.Actions == b.Actions;

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    private static void WriteRuns<T>(BinaryWriter w, List<T> items, Func<T, T, bool> same, Action<BinaryWriter, T> write)
    {
        int runs = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (i == 0 || !same(items[i], items[i - 1]))
            {
                runs++;
            }
        }
        w.Write7BitEncodedInt(runs);
        for (int i = 0; i < items.Count;)
        {
            int j = i + 1;
            while (j < items.Count && same(items[j], items[i]))
            {
                j++;
            }
            w.Write7BitEncodedInt(j - i);
            write(w, items[i]);
            i = j;
        }
    }

    private static void ReadRuns<T>(BinaryReader r, List<T> items, Func<BinaryReader, T> read)
    {
        int runs = Count(r);
        for (int i = 0; i < runs; i++)
        {
            int length = r.Read7BitEncodedInt();
            // Runs add up to no more than a tape ever holds, so a crafted file cannot ask for gigabytes.
            if (length <= 0 || length > MaxEntries - items.Count)
            {
                throw new FormatException($"a run of {length} entries after {items.Count}");
            }
            var item = read(r);
            for (int k = 0; k < length; k++)
            {
                items.Add(item);
            }
        }
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    private static Vector3 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
}
