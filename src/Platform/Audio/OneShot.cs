namespace OffroadStunts.Platform.Audio;

/// <summary>A clip to play once, at a volume and pitch.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch);
