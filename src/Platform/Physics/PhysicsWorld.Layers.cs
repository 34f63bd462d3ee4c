using Jitter2.Dynamics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // ---- layers ----

    /// <summary>Layers a layer does not collide with, one bit per layer.</summary>
    private readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>
    /// Makes objects on the two layers (0 to 31, see <see cref="GameObject.Layer"/>) pass through each other, or
    /// collide again. Ray casts still hit both. Pairs already touching stop touching at the next step.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Log.Error($"physics layers are 0 to 31; {layer1} and {layer2} keep colliding");
            return;
        }
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    private bool LayersCollide(RigidBody a, RigidBody b) =>
        a.Tag is not BodyEntry ea || b.Tag is not BodyEntry eb || !GetIgnoreLayerCollision(ea.Owner.Layer, eb.Owner.Layer);
}
