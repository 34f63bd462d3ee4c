using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>The colliders of the gameplay scene, in one place: solid ground and props, and tagged trigger volumes.</summary>
internal static class GameplayPhysics
{
    /// <summary>Static ground from a terrain mesh.</summary>
    public static void Ground(GameObject terrain, Mesh mesh)
    {
    }

    /// <summary>A static solid box on <paramref name="go"/>, centred at <paramref name="centre"/> in its frame.</summary>
    public static void Solid(GameObject go, Vector3 size, Vector3 centre)
    {
    }

    /// <summary>A trigger box that reports the vehicle entering it, tagged for the level run.</summary>
    public static void Trigger(GameObject go, string tag, Vector3 size, Vector3 centre)
    {
        go.Tag = tag;
    }
}
