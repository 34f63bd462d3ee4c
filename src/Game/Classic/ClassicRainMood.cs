using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

/// <summary>While the rain is on, the sky greys over, the fog closes in and the sun dims; they come back when it stops.</summary>
public sealed class ClassicRainMood : Behaviour
{
    public Light? sun;

    private static readonly Material Overcast = new("ClassicOvercast", new Color(0.42f, 0.46f, 0.52f));

    private RenderState? _render;
    private Material? _sky;
    private Color _horizon, _fog, _ambient;
    private float _fogEnd, _sunIntensity;

    public override void OnEnable()
    {
        var r = Engine.Current.Render;
        _render = r;
        (_sky, _horizon, _fog, _fogEnd, _ambient) = (r.Skybox, r.SkyHorizon, r.FogColor, r.FogEnd, r.Ambient);
        r.Skybox = Overcast;
        r.SkyHorizon = new Color(0.6f, 0.63f, 0.67f);
        r.FogColor = new Color(0.58f, 0.61f, 0.65f);
        r.FogEnd = 260f;
        r.Ambient = new Color(0.34f, 0.36f, 0.4f);
        if (sun is not null)
        {
            _sunIntensity = sun.Intensity;
            sun.Intensity = _sunIntensity * 0.55f;
        }
    }

    public override void OnDisable()
    {
        // Only the scene the mood was set in gets its look back.
        if (_render is not { } r || !ReferenceEquals(r, Engine.Current.Render))
        {
            return;
        }
        (r.Skybox, r.SkyHorizon, r.FogColor, r.FogEnd, r.Ambient) = (_sky, _horizon, _fog, _fogEnd, _ambient);
        if (sun is not null)
        {
            sun.Intensity = _sunIntensity;
        }
    }
}
