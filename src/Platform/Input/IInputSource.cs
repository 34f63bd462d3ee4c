namespace OffroadStunts.Platform.Input;

/// <summary>Fills the frame's input snapshot from real devices (the window) at step 2 of the frame.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
