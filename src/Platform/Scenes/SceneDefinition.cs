namespace OffroadStunts.Platform.Scenes;

/// <summary>What a scene is: its index, its name and the code that builds its content.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
