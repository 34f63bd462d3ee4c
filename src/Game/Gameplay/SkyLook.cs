using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Lets a sky material carry its horizon and fog colours ("_HorizonColor", "_FogColor"), so swapping the sky
/// material also changes the horizon and the haze to match it.
/// </summary>
public sealed class SkyLook : Behaviour
{
    public const string HorizonProperty = "_HorizonColor";
    public const string FogProperty = "_FogColor";

    public override void Update()
    {
        var render = Engine.Current.Render;
        var sky = render.Skybox;
        if (sky is null)
        {
            return;
        }
        render.SkyHorizon = sky.GetColor(HorizonProperty);
        render.FogColor = sky.GetColor(FogProperty);
    }
}
