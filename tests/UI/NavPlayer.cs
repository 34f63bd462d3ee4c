using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.UI;

/// <summary>
/// A player without a mouse: taps keys (or pad buttons) for one frame each through the input snapshot, and
/// looks at where the focus is to decide the next tap, as a player looks at the screen.
/// </summary>
internal sealed class NavPlayer(HeadlessHost host, bool pad)
{
    public HeadlessHost Host => host;

    public Selectable? Focus => UiRouter.Current.NavigationFocus;

    public void Tap(Key key)
    {
        host.Engine.Input.SetKey(key, true);
        host.Frame();
        host.Engine.Input.SetKey(key, false);
        host.Frame();
    }

    public void Tap(PadInput input)
    {
        host.Engine.Input.SetPad(input, true);
        host.Frame();
        host.Engine.Input.SetPad(input, false);
        host.Frame();
    }

    public void Press()
    {
        if (pad) Tap(PadInput.A); else Tap(Key.Enter);
    }

    public void Back()
    {
        if (pad) Tap(PadInput.B); else Tap(Key.Escape);
    }

    public bool AdUp => AdNetwork.For(host.Engine).Screen.FullScreen is not null;

    /// <summary>Moves the focus onto the widget at <paramref name="path"/>: Tab on the keyboard, the D-pad towards it on a pad.</summary>
    public void MoveTo(string path)
    {
        var target = UiRouter.Current.FindPath(path)?.GetComponent<Selectable>() ?? throw new InvalidOperationException($"no widget {path}");
        bool acrossFirst = false;
        for (int step = 0; step < 60; step++)
        {
            if (Focus == target)
            {
                return;
            }
            if (!pad)
            {
                Tap(Key.Tab);
                continue;
            }
            if (Focus is not { } from)
            {
                Tap(PadInput.DPadDown);
                continue;
            }
            var d = target.ScreenRect.Center - from.ScreenRect.Center;
            bool vertical = MathF.Abs(d.Y) > 1 && (MathF.Abs(d.Y) >= MathF.Abs(d.X)) != acrossFirst || MathF.Abs(d.X) <= 1;
            Tap(vertical ? (d.Y > 0 ? PadInput.DPadDown : PadInput.DPadUp) : (d.X > 0 ? PadInput.DPadRight : PadInput.DPadLeft));
            // Stuck along one axis: try the other next.
            acrossFirst = Focus == from ? !acrossFirst : false;
        }
        throw new InvalidOperationException($"the focus never reached {path}; it is on {Focus?.GameObject.Name ?? "nothing"}");
    }

    public void Choose(string path)
    {
        MoveTo(path);
        Press();
    }

    /// <summary>Runs until <paramref name="condition"/>, closing any full-screen ad that comes up on the way, as a player would.</summary>
    public void Until(Func<bool> condition, double seconds = 15)
    {
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            if (condition())
            {
                return;
            }
            if (AdUp)
            {
                Back();
                continue;
            }
            host.Frame();
        }
        Assert.Fail("waited in vain");
    }
}
