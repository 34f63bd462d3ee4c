/*
 * Drives the vehicle into checkpoints, coins, water and the finish through Enter and checks what
 * each contact counts, pays or ignores. Off-road levels supply the checkpoints, with their label
 * and arrow, while forest level 5 supplies the coins. Contacts change the run's state at once or
 * over a timeline, so the tests step the clock between contacts wherever the result depends on
 * time. References to pickups are taken before the contact, because a pickup that counted is
 * destroyed.
 */
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Gameplay;

public class PickupTests
{
    [Fact]
    public void Passing_every_checkpoint_counts_to_N_of_N_then_later_contacts_change_nothing()
    {
        using var run = GameplayRun.Start(mode: 0, level: 2);
        // Copied before the first contact, so the loop can still ask each checkpoint whether it
        // was destroyed.
        var checkpoints = run.Run.CheckPoint.ToArray();
        int n = checkpoints.Length;
        for (int k = 0; k < n; k++)
        {
            // Checked just before its contact, since the vehicle can only meet a checkpoint that
            // is active when its turn comes.
            Assert.True(checkpoints[k].ActiveInHierarchy, $"checkpoint {k} is out when it is the next one");
            run.Enter(checkpoints[k]);
            run.Advance(0.1);
            Assert.Equal($"{k + 1} / {n}", run.Checks);
            Assert.True(checkpoints[k].IsDestroyed);
            // The log line must be absent after every checkpoint but the last, so an early or late
            // AllCollected fails at the exact step.
            Assert.Equal(k == n - 1, Log.Contains("AllCollected"));
        }
        var arrow = GameplayRun.Any("Arrow").Transform.LocalRotation;
        // A checkpoint volume met after the last one counts for nothing.
        var stray = new GameObject("StrayCheckpoint") { Tag = "checkpoint" };
        // Placed 40 units to the side with a box 8 wide, so it starts clear of the vehicle and
        // only the Enter below makes the contact.
        stray.Transform.Position = run.Vehicle.Transform.Position + new System.Numerics.Vector3(40, 0, 0);
        stray.AddComponent<BoxCollider>(c => { c.Size = new System.Numerics.Vector3(8, 8, 8); c.IsTrigger = true; });
        run.Host.Frame();
        run.Enter(stray);
        run.Advance(0.5);
        Assert.False(stray.IsDestroyed);
        Assert.Equal($"{n} / {n}", run.Checks);
        Assert.Single(Log.Lines, l => l == "AllCollected");
        Assert.Equal(arrow, GameplayRun.Any("Arrow").Transform.LocalRotation);
    }

    /// <summary>
    /// A dot product of two unit vectors above 0.999 allows an error of about 2.6 degrees between
    /// the arrow and the direction to its target.
    /// </summary>
    [Fact]
    public void The_arrow_points_at_CP_first_then_at_each_next_checkpoint()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0);
        run.Advance(0.1);
        var arrow = GameplayRun.Any("Arrow").Transform;
        var cp = GameplayRun.Find("CP")!.Transform.Position;
        Assert.True(System.Numerics.Vector3.Dot(arrow.Forward, System.Numerics.Vector3.Normalize(cp - arrow.Position)) > 0.999f);
        // After checkpoint 0 is passed the target is index 1, so the arrow must have turned away
        // from CP to this one.
        var second = run.Run.CheckPoint[1];
        run.Enter(run.Run.CheckPoint[0]);
        run.Advance(0.1);
        Assert.True(System.Numerics.Vector3.Dot(arrow.Forward, System.Numerics.Vector3.Normalize(second.Transform.Position - arrow.Position)) > 0.999f);
    }

    /// <summary>
    /// Two coins of 30 are taken. From int.MaxValue - 40 the first gives int.MaxValue - 10 and the
    /// second would overflow by 20, so the total stops at int.MaxValue. A negative balance simply
    /// grows by 60.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 40, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 60)]
    public void Coin_totals_stop_at_the_largest_balance_instead_of_wrapping(int before, int after)
    {
        using var run = GameplayRun.Start(mode: 1, env: 0, level: 5, before: () => PlayerPrefs.SetInt("TotalCoins", before));
        var coins = GameplayRun.Find("Coins")!.Transform;
        run.Enter(coins.GetChild(0).GameObject);
        run.Advance(0.5);
        run.Enter(coins.GetChild(1).GameObject);
        Assert.Equal(after, GameplayRun.Coins);
    }

    [Fact]
    public void Coins_pay_thirty_each_and_stay_paid_after_a_failure()
    {
        using var run = GameplayRun.Start(mode: 1, env: 0, level: 5, before: () => PlayerPrefs.SetInt("TotalCoins", 7));
        var coins = GameplayRun.Find("Coins")!.Transform;
        var first = coins.GetChild(0).GameObject;
        var second = coins.GetChild(1).GameObject;
        run.Enter(first);
        run.Advance(0.5);
        run.Enter(second);
        Assert.Equal(7 + 60, GameplayRun.Coins);
        // One sound for each coin, counted on the run's own audio source.
        Assert.Equal(2, run.Run.Source!.OneShotCount);
        Assert.True(GameplayRun.Active("WinPartical"));
        // The first coin's 1.5 s ends the celebration, whatever the second one started.
        run.Advance(1.05);
        Assert.False(GameplayRun.Active("WinPartical"));

        run.Enter(GameplayRun.Find("Water")!.Transform.GetChild(0).GameObject);
        // Five seconds cover the whole failure timeline, and the balance must still be 67 at its
        // end.
        run.Advance(5);
        Assert.True(GameplayRun.Active("LevelFailPanel"));
        Assert.Equal(7 + 60, GameplayRun.Coins);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    /// <summary>
    /// Both contacts happen with no Advance between them, so the first has to close the run at once
    /// and not when its panel appears.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_water_or_finish_the_other_is_ignored(bool waterFirst)
    {
        using var run = GameplayRun.Start(mode: 0, level: 1);
        var water = GameplayRun.Find("Water")!.Transform.GetChild(0).GameObject;
        var finish = GameplayRun.Find("Finish")!;
        run.Enter(waterFirst ? water : finish);
        run.Enter(waterFirst ? finish : water);
        run.Advance(5);
        Assert.Equal(waterFirst, GameplayRun.Active("LevelFailPanel"));
        Assert.Equal(!waterFirst, GameplayRun.Active("LevelCompletePanel"));
        // A finish that was ignored is still there; one that counted is gone.
        Assert.Equal(!waterFirst, finish.IsDestroyed);
    }

    /// <summary>
    /// The finish doesn't ask for the checkpoints: the level completes while the label still reads
    /// 0 of all.
    /// </summary>
    [Fact]
    public void The_finish_completes_the_level_with_checkpoints_still_ahead()
    {
        using var run = GameplayRun.Start(mode: 0, level: 3);
        run.Enter("Finish");
        run.Advance(3.1);
        Assert.True(GameplayRun.Active("LevelCompletePanel"));
        Assert.Equal($"0 / {run.Run.CheckPoint.Length}", run.Checks);
    }
    [Fact]
    public void Coins_turn_their_face_while_the_coin_and_its_trigger_stay_still()
    {
        using var run = GameplayRun.Start(mode: 1, env: 0, level: 5);
        var coins = GameplayRun.Find("Coins")!.Transform;
        // Without this check a level with no coins would pass, since both loops would have nothing
        // to visit.
        Assert.True(coins.ChildCount > 0);
        var still = new System.Numerics.Quaternion[coins.ChildCount];
        var faces = new System.Numerics.Quaternion[coins.ChildCount];
        for (int i = 0; i < coins.ChildCount; i++)
        {
            var coin = coins.GetChild(i);
            // The coin's own rotation must stay the same because its trigger box sits on that
            // object. Only the child with the mesh may turn.
            still[i] = coin.Rotation;
            faces[i] = coin.GameObject.GetComponentInChildren<OffroadStunts.Platform.Rendering.MeshRenderer>()!.Transform.Rotation;
        }
        run.Advance(0.5);
        for (int i = 0; i < coins.ChildCount; i++)
        {
            var coin = coins.GetChild(i);
            Assert.NotNull(coin.GameObject.GetComponent<BoxCollider>());
            Assert.Equal(still[i], coin.Rotation);
            float turned = System.Numerics.Quaternion.Dot(faces[i], coin.GameObject.GetComponentInChildren<OffroadStunts.Platform.Rendering.MeshRenderer>()!.Transform.Rotation);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so below 0.999 means a turn of more than about 5 degrees. The absolute value
            // is needed because q and -q are the same rotation.
            Assert.True(MathF.Abs(turned) < 0.999f, $"coin {i} face did not turn");
        }
    }
}
