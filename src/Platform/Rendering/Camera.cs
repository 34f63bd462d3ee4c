using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>A view into the world from its object's placement, looking along the object's forward (-Z).</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 1500f;

    /// <summary>Among enabled cameras the highest depth draws.</summary>
    public int Depth { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// A picture this camera draws into instead of the screen (a menu's view of a place). The window draws it
    /// when <see cref="RenderRequested"/> is set, writes the pixels into the texture and clears the flag.
    /// Such a camera never draws the screen.
    /// </summary>
    public Texture2D? TargetTexture { get; set; }

    public bool RenderRequested { get; set; }

    /// <summary>The light, sky and grade to draw with instead of the scene's own (a picture of another place).</summary>
    public RenderState? Look { get; set; }

    /// <summary>Only what lies under this object is drawn into the picture (null: everything).</summary>
    public Scenes.Transform? Subject { get; set; }

    // The world keeps its few cameras in a list of their own, so finding the one that draws does not walk
    // every object of a level.
    protected internal override void OnAttached() => GameObject.World.Cameras.Add(this);

    protected internal override void OnRemoved() => GameObject.World.Cameras.Remove(this);
}
