using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// The developer view: a key (F3) switches it on and off; while on, every frame after the routines it collects
/// what the behaviours' debug drawing asks for into <see cref="Gizmos.Commands"/>, which the window draws over the world.
/// </summary>
public sealed class GizmoView : IEngineSystem
{
    public Key ToggleKey { get; set; } = Key.F3;

    public bool Visible { get; set; }

    /// <summary>The view of the running engine (every engine has one, off until the key or a script turns it on).</summary>
    public static GizmoView Install() => Engine.Current.GizmoView;

    /// <summary>Switches the running engine's view on or off, as the key does (scripts: call GizmoView.Toggle).</summary>
    public static void Toggle() => Install().Flip();

    public void AfterInput()
    {
        if (Engine.Current.Input.WasPressed(ToggleKey))
        {
            Flip();
        }
    }

    private void Flip()
    {
        Visible = !Visible;
        if (!Visible)
        {
            Gizmos.Clear();
        }
    }

    public void LateUpdate()
    {
        if (Visible)
        {
            Gizmos.Collect(Engine.Current.World);
        }
    }

    public void SceneLoaded() => Gizmos.Clear();
}
