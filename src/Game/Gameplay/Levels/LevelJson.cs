using System.Text.Json;
using System.Text.Json.Serialization;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// How the level files are read, worked out when the game is compiled: no reflection over the level types and no
/// code made at run time, so the first level's files are read sooner and with less garbage.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext;
