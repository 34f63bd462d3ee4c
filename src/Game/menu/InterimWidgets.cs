using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

// Minimal widgets the menu's logic needs until the engine's UI toolkit and audio are available;
// they keep only the state the menu reads and writes.
namespace OffroadStunts.Game.Menu.Interim;

public sealed class Button : Behaviour
{
    public bool Interactable { get; set; } = true;

    public Action? OnClick { get; set; }
}

public sealed class Label : Component
{
    public string Text { get; set; } = "";
}

public sealed class Slider : Component
{
    public float Value { get; set; }

    public Action<float>? OnValueChanged { get; set; }
}

public sealed class Picture : Component
{
    public Texture2D? Texture { get; set; }
}

public sealed class TextInput : Component
{
    public string Text { get; set; } = "";
}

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
