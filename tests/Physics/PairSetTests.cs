using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;

namespace OffroadStunts.Tests.Physics;

/// <summary>
/// The library walks every slot of its pair set at every step and, once past half full, grows it to 16384 slots
/// at once: a level that crowds it would allocate mid-run and walk thirty times the slots from then on.
/// </summary>
public class PairSetTests
{
    // The longest desert levels: the most tumbleweeds, wind volumes and pickups along the way.
    [Theory]
    [InlineData(2, 13)]
    [InlineData(2, 14)]
    public void A_whole_drive_keeps_the_small_pair_set(int list, int level)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var proof = LevelProof.Start(host, list, level, ProofPilot.Route);
        int slots = Engine.Current.Physics.PairSet.Slots;
        int most = 0;
        ProofResult? result = null;
        while (result is null)
        {
            host.Frame();
            var set = Engine.Current.Physics.PairSet;
            Assert.Equal(slots, set.Slots);
            most = Math.Max(most, set.Pairs);
            result = proof.Poll();
        }
        Assert.Equal("complete", result.Outcome);
        Assert.True(slots < 16384, $"the pair set was never made small ({slots} slots)");
        Assert.True(most > 0, "no pairs were walked: the drive did not run the physics");
    }
}
