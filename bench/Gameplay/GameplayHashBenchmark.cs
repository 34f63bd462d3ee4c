using System.Globalization;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// Drives all 45 levels with the route autopilot and prints, per level, a hash of every rigid body's position,
/// rotation and velocity and of the chase camera's placement after every frame, then one hash over all levels.
/// `gameplay-hash` on two builds tells whether a change kept the simulation to the bit; it times nothing.
/// `gameplay-hash LIST [LEVEL]` drives only that list, or that one level, so a level can be driven in many processes
/// to see whether every process gives it the same bits.
/// </summary>
public static class GameplayHashBenchmark
{
    public static int Run(string[] args)
    {
        int onlyList = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : -1;
        int onlyLevel = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : -1;
        ulong all = 14695981039346656037UL;
        for (int list = 0; list < 3; list++)
        {
            if (onlyList >= 0 && list != onlyList)
            {
                continue;
            }
            for (int level = 0; level < LevelCatalog.LevelsPerList; level++)
            {
                if (onlyLevel >= 0 && level != onlyLevel)
                {
                    continue;
                }
                using var host = new HeadlessHost(GameScenes.Create());
                var proof = LevelProof.Start(host, list, level, ProofPilot.Route);
                ulong h = 14695981039346656037UL;
                void Mix(float f) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL; }
                ProofResult? result;
                int frames = 0;
                while (true)
                {
                    host.Frame();
                    frames++;
                    foreach (var rb in host.Engine.World.FindObjectsOfType<Rigidbody>(true))
                    {
                        var p = rb.Position; var q = rb.Rotation; var v = rb.Velocity;
                        Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W); Mix(v.X); Mix(v.Y); Mix(v.Z);
                    }
                    foreach (var t in host.Engine.World.FindObjectsOfType<OffroadStunts.Platform.Vehicles.VehicleCamera>(true))
                    {
                        var p = t.Transform.Position; var q = t.Transform.Rotation;
                        Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(q.X); Mix(q.Y); Mix(q.Z); Mix(q.W);
                    }
                    if ((result = proof.Poll()) is not null)
                    {
                        break;
                    }
                }
                all = (all ^ h) * 1099511628211UL;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{list}/{level} {result.Outcome} {result.Seconds:R} frames {frames} hash {h:X16}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all {all:X16}"));
        return 0;
    }
}
