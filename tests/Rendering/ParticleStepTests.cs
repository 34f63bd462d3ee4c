/*
 * Runs ParticleSystem.Step side by side with Reference, a simple list-based model, and requires
 * equal counts and exactly equal positions and velocities after each of 400 frames. Both sides
 * take the same settings, time step and emission flag. Because starting values are random, the
 * match also depends on both drawing the same random numbers in the same order, so reordering any
 * draw in the model breaks the test.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Rendering;

public class ParticleStepTests
{
    // The plain one-particle-at-a-time step the whole-array passes must match to the bit: the picture draws from
    // these arrays, in this order.
    private sealed class Reference(ParticleSystem shape, Vector3 centre)
    {
        public readonly List<(Vector3 P, Vector3 V, float Age)> Live = [];
        private readonly Random _rng = new(20240611);
        private float _carry;

        public void Step(float dt, bool emitting)
        {
            for (int k = 0; k < Live.Count; k++)
            {
                Live[k] = Live[k] with { Age = Live[k].Age + dt };
            }
            // An expired particle is overwritten by the last one and the index stays put, so the
            // moved particle is tested next. With [A, B, C] and A expired, the list becomes [C, B]
            // and C is checked at index 0.
            int i = 0;
            while (i < Live.Count)
            {
                if (Live[i].Age >= shape.Lifetime)
                {
                    Live[i] = Live[^1];
                    Live.RemoveAt(Live.Count - 1);
                }
                else
                {
                    i++;
                }
            }
            var pull = shape.Gravity * dt;
            for (int k = 0; k < Live.Count; k++)
            {
                // The velocity changes first and the new velocity moves the particle; swapping the
                // two would change every position under gravity.
                var v = Live[k].V + pull;
                Live[k] = (Live[k].P + v * dt, v, Live[k].Age);
            }
            if (!emitting)
            {
                return;
            }
            _carry += shape.EmissionRate * dt;
            // The fraction left in the carry moves on to the next step: 1000 a second at 1/60
            // gives about 16.67, so 16 appear and 0.67 waits.
            while (_carry >= 1f && Live.Count < shape.MaxParticles)
            {
                _carry -= 1f;
                var p = centre + new Vector3(R() * shape.BoxSize.X, R() * shape.BoxSize.Y, R() * shape.BoxSize.Z) * 0.5f;
                var v = shape.StartVelocity + new Vector3(R() * shape.VelocityJitter.X, R() * shape.VelocityJitter.Y, R() * shape.VelocityJitter.Z);
                Live.Add((p, v, (float)_rng.NextDouble() * shape.Lifetime * 0.1f));
            }
            if (Live.Count == shape.MaxParticles)
            {
                _carry = 0;
            }
        }

        private float R() => (float)(_rng.NextDouble() * 2 - 1);
    }

    [Theory]
    // Rain: no gravity, capped, old drops retired every frame.
    [InlineData(1200, 1000f, 1.2f, 0f, 1f / 60)]
    // Dust: gravity, a size off the vector width, emission switched off and on again so it empties and refills.
    [InlineData(90, 70f, 0.9f, -1.5f, 1f / 60)]
    // Steps so long most of the crowd goes at once.
    [InlineData(37, 400f, 0.3f, -9.8f, 0.11f)]
    public void Each_step_leaves_the_particles_a_plain_per_particle_step_would_in_the_same_order(int max, float rate, float life, float gravity, float dt)
    {
        ParticleSystem? ps = null;
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("fx");
            go.Transform.Position = new Vector3(3.25f, 1.5f, -7f);
            ps = go.AddComponent<ParticleSystem>(p =>
            {
                p.MaxParticles = max;
                p.EmissionRate = rate;
                p.Lifetime = life;
                p.Gravity = new Vector3(0.25f * gravity, gravity, 0);
            });
            // Only the test's own steps move the particles, not the host's frames.
            ps.Enabled = false;
        });
        var reference = new Reference(ps!, new Vector3(3.25f, 1.5f, -7f) + ps!.BoxOffset);
        for (int frame = 0; frame < 400; frame++)
        {
            // Emission runs for 100 frames and rests for 50. Frame 399 falls in a running stretch
            // (399 % 150 = 99), which the closing check for live particles relies on.
            bool emitting = frame % 150 < 100;
            ps.Emitting = emitting;
            ps.Step(dt);
            reference.Step(dt, emitting);
            Assert.Equal(reference.Live.Count, ps.Count);
            for (int k = 0; k < ps.Count; k++)
            {
                Assert.Equal(reference.Live[k].P, ps.Positions[k]);
                Assert.Equal(reference.Live[k].V, ps.Velocities[k]);
            }
        }
        Assert.True(reference.Live.Count > 0);
    }
}
