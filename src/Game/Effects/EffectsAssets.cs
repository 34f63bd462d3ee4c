using System.Collections.Concurrent;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Meshes and materials the effects' scene content shares: the gameplay scene dresses 45 levels on every load, so
/// each lamp post, float or mound shape is built once per process. A deformer edits its own copy, never these.
/// </summary>
internal static class EffectsAssets
{
    private static readonly ConcurrentDictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Material> Materials = new(StringComparer.Ordinal);

    public static Mesh Mesh(string key, Func<Mesh> make) => Meshes.GetOrAdd(key, _ => make());

    public static Material Material(string key, Func<Material> make) => Materials.GetOrAdd(key, _ => make());
}
