using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Lets a sky material carry its horizon and fog colours ("_HorizonColor", "_FogColor"), so swapping the sky
/// material also changes the horizon and the haze to match it. With <see cref="Places"/> set, the light and
/// grade follow whichever place's root is active.
/// </summary>
public sealed class SkyLook : Behaviour
{
    public const string HorizonProperty = "_HorizonColor";
    public const string FogProperty = "_FogColor";

    /// <summary>Place roots and their looks, the first active one wins.</summary>
    public (GameObject Root, WorldLook Look)[] Places { get; set; } = [];

    private WorldLook? _applied;

    public override void Update()
    {
        var render = Engine.Current.Render;
        foreach (var (root, look) in Places)
        {
            if (root.ActiveSelf && !ReferenceEquals(look, _applied))
            {
                look.ApplyTo(render);
                _applied = look;
                break;
            }
        }
        var sky = render.Skybox;
        if (sky is null)
        {
            return;
        }
        render.SkyHorizon = sky.GetColor(HorizonProperty);
        render.FogColor = sky.GetColor(FogProperty);
    }
}
