using OffroadStunts.Platform.Scenes;

// The little of sound the menu needs until the engine's audio is available: a clip, a source that plays it
// once, and the listener's master volume.
namespace OffroadStunts.Game.Menu.Interim;

public sealed class AudioClip(string name)
{
    public string Name { get; } = name;
}

public sealed class AudioSource : Component
{
    public int OneShots { get; private set; }

    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is not null)
        {
            OneShots++;
        }
    }
}

public static class AudioListener
{
    public static float Volume { get; set; } = 1f;
}
