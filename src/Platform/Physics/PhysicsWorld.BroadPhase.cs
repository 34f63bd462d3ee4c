using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // True from the start of a library step until its first substep: the span in which it walks its pair set.
    private bool _walkingPairs;

    /// <summary>Entries in the broad-phase tree: every shape of every body, a height field as one.</summary>
    internal int BroadPhaseProxyCount => _world.DynamicTree.Proxies.Count;

    /// <summary>Slots of the library's potential-pair set, and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairSet => _world.DynamicTree.HashSetInfo;

    /// <summary>
    /// Two static bodies never touch, yet scenery added while awake would fill the broad phase with their pairs
    /// (every triangle with its neighbours) and the narrow phase would walk them each step until pruned.
    /// Objects on layers set to ignore each other never become a pair either.
    /// </summary>
    private bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            ref var da = ref sa.RigidBody.Data;
            ref var db = ref sb.RigidBody.Data;
            if (da.MotionType == MotionType.Static && db.MotionType == MotionType.Static)
            {
                return false;
            }
            // While the step walks its pairs, one whose bodies both rest, or where neither is dynamic, would be
            // dropped by the library's own pair step; dropping it here spares the box test and our pair filter.
            // Only then: a pair kept out while the tree gathers pairs would be missing when its body wakes.
            if (_walkingPairs && ((!Awake(in da) && !Awake(in db)) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic)))
            {
                return false;
            }
            if (!LayersCollide(sa.RigidBody, sb.RigidBody))
            {
                return false;
            }
        }
        return JWorld.DefaultDynamicTreeFilter(a, b);
    }

    /// <summary>
    /// Whether a body takes part in a step's pairs. Scenery is never awake: the library leaves a new static body
    /// marked active until its island's first sleep check, some steps in, and until then a resting body's pair
    /// with it still made contacts, but only for as long as the library kept the pair. The library prunes a
    /// different stripe of its hashed pair table each step, and the table is hashed with a seed every process
    /// draws anew, so a sleeping tumbleweed's contacts came out differently from one run to the next.
    /// </summary>
    internal static bool Awake(in RigidBodyData data) => data.IsActive && data.MotionType != MotionType.Static;

    private const int PairSlots = 512;

    /// <summary>
    /// The library walks every slot of its potential-pair set each step, and the set starts at 16384 slots: that
    /// walk was most of our step. With static pairs filtered out only the few moving bodies' pairs are left, so a
    /// small set suffices: the busiest level holds about 110, and the set grows (to 16384 at once) only past half
    /// full, so 512 keeps room to spare while the walk over empty slots stays short. Left alone if the library's
    /// layout differs.
    /// </summary>
    private static void ShrinkPairSet(DynamicTree tree)
    {
        try
        {
            var pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
            var pairs = pairsField?.GetValue(tree);
            var slotsField = pairs?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
            var countField = pairs?.GetType().GetField("count", BindingFlags.NonPublic | BindingFlags.Instance);
            if (pairs is null || slotsField?.GetValue(pairs) is not Array slots || countField?.GetValue(pairs) is not 0)
            {
                return;
            }
            slotsField.SetValue(pairs, Array.CreateInstance(slots.GetType().GetElementType()!, PairSlots));
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or TargetException)
        {
            // Keep the library's own size.
        }
    }
}
