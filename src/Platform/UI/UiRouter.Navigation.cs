using System.Numerics;
using OffroadStunts.Platform.Input;

namespace OffroadStunts.Platform.UI;

// Menus without a pointer: arrows, Tab and the pad's D-pad or stick move a focus between the widgets a player
// could press now (the top layer: nothing covers them), Enter or the pad's A presses the focused one, Esc or B
// presses the layer's back widget. The focus shows once such a key is used and hides at the next pointer press.
public sealed partial class UiRouter
{
    private readonly List<Selectable> _candidates = new();
    private Selectable? _navFocus;
    private bool _navVisible;
    private bool _enterTakenByNavigation;
    private Action<Key, PadInput>? _listener;

    private enum NavMove
    {
        None,
        Up,
        Down,
        Left,
        Right,
        Next,
        Previous,
        Press,
        Back,
    }

    /// <summary>The widget the keyboard and pad act on, or null.</summary>
    public Selectable? NavigationFocus => _navFocus;

    /// <summary>The focus is drawn: a key or pad moved it since the last pointer press.</summary>
    public bool NavigationVisible => _navVisible && _navFocus is not null;

    /// <summary>A widget's look for being focused: the window draws this frame around it.</summary>
    public static readonly Rendering.Color FocusColor = new(1f, 0.84f, 0.1f);

    /// <summary>Moves the keyboard and pad focus to <paramref name="widget"/> and shows it.</summary>
    public void FocusForNavigation(Selectable? widget)
    {
        _navFocus = widget;
        _navVisible = widget is not null;
    }

    /// <summary>
    /// Hands the next key or pad press, whatever holds the keyboard, to <paramref name="onPress"/> instead of
    /// the menus (rebinding a control). One press, then the menus have the keys again.
    /// </summary>
    public void ListenForNextPress(Action<Key, PadInput> onPress) => _listener = onPress;

    public bool IsListening => _listener is not null;

    public void StopListening() => _listener = null;

    private void ResetNavigation()
    {
        _navFocus = null;
        _listener = null;
    }

    private void Navigate(InputState input)
    {
        _enterTakenByNavigation = false;
        if (input.PointerPressed)
        {
            _navVisible = false;
        }
        if (_listener is { } listen)
        {
            var key = input.FirstPressedKey();
            var pad = input.FirstPressedPad();
            if (key != Key.None || pad != PadInput.None)
            {
                _listener = null;
                _enterTakenByNavigation = key == Key.Enter;
                listen(key, pad);
            }
            return;
        }

        if (_navFocus is not null && !CanTake(_navFocus))
        {
            _navFocus = null;
        }
        var move = ReadMove(input);
        if (move == NavMove.None)
        {
            // A panel change took the focus away: a player on keys finds it on the new panel's first widget.
            if (_navVisible && _navFocus is null)
            {
                _navFocus = FirstInReadingOrder();
            }
            return;
        }

        // Typing into a field: the arrows along the line and Enter belong to the field.
        if (_focused is not null && move is NavMove.Left or NavMove.Right or NavMove.Press && _focused == _navFocus)
        {
            return;
        }
        bool revealOnly = _navFocus is null && move != NavMove.Back;
        if (Act(move, input))
        {
            _navVisible = true;
            // A key the menus acted on is theirs this frame: Esc closing an ad does not also pause the level
            // behind it. The first key, which only shows where the focus is, changes nothing and stays the game's.
            if (!revealOnly)
            {
                input.CaptureKeyboard(this);
            }
        }
    }

    // What a navigation key does; false when there was nothing for it to act on (the keys then stay the game's).
    private bool Act(NavMove move, InputState input)
    {
        if (move == NavMove.Back)
        {
            if (_focused is not null)
            {
                Focus(null);
                return true;
            }
            if (BackWidget() is not { } back)
            {
                return false;
            }
            _navFocus = back;
            Press(back, back.ScreenRect.Center);
            return true;
        }
        if (_navFocus is null)
        {
            // The first key shows where the focus is; it moves nothing yet.
            _navFocus = FirstInReadingOrder();
            return _navFocus is not null;
        }
        switch (move)
        {
            case NavMove.Press:
                var target = _navFocus;
                if (target is TextInput)
                {
                    _enterTakenByNavigation = input.WasPressedRaw(Key.Enter);
                }
                Press(target, target.ScreenRect.Center);
                break;
            case NavMove.Left or NavMove.Right when _navFocus is Slider slider:
                float step = (slider.MaxValue - slider.MinValue) * 0.05f;
                slider.Value += move == NavMove.Right ? step : -step;
                break;
            case NavMove.Next or NavMove.Previous:
                Focus(null);
                _navFocus = Step(move == NavMove.Next ? 1 : -1);
                break;
            default:
                Focus(null);
                _navFocus = Nearest(move) ?? _navFocus;
                break;
        }
        return true;
    }

    private static NavMove ReadMove(InputState input)
    {
        if (Hit(Key.Tab))
        {
            return input.IsDownRaw(Key.LeftShift) || input.IsDownRaw(Key.RightShift) ? NavMove.Previous : NavMove.Next;
        }
        if (Hit(Key.Up) || input.WasPadPressedRaw(PadInput.DPadUp) || input.WasPadPressedRaw(PadInput.StickUp)) return NavMove.Up;
        if (Hit(Key.Down) || input.WasPadPressedRaw(PadInput.DPadDown) || input.WasPadPressedRaw(PadInput.StickDown)) return NavMove.Down;
        if (Hit(Key.Left) || input.WasPadPressedRaw(PadInput.DPadLeft) || input.WasPadPressedRaw(PadInput.StickLeft)) return NavMove.Left;
        if (Hit(Key.Right) || input.WasPadPressedRaw(PadInput.DPadRight) || input.WasPadPressedRaw(PadInput.StickRight)) return NavMove.Right;
        if (input.WasPressedRaw(Key.Enter) || input.WasPadPressedRaw(PadInput.A)) return NavMove.Press;
        if (input.WasPressedRaw(Key.Escape) || input.WasPadPressedRaw(PadInput.B)) return NavMove.Back;
        return NavMove.None;

        bool Hit(Key k) => input.WasPressedRaw(k) || input.WasRepeatedRaw(k);
    }

    // A player could press it now: interactable, meant for the keys, and on top where its centre is.
    private bool CanTake(Selectable s)
    {
        if (!s.IsInteractable || !s.Navigable || s.IsDestroyed)
        {
            return false;
        }
        var c = s.ScreenRect.Center;
        var screen = _engine.Input.ScreenSize;
        return c.X >= 0 && c.Y >= 0 && c.X < screen.X && c.Y < screen.Y && HitTest(c) == s;
    }

    private void CollectCandidates()
    {
        _candidates.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i] is Selectable s && CanTake(s) && !_candidates.Contains(s))
            {
                _candidates.Add(s);
            }
        }
        // Reading order: rows from the top (widgets whose middles share a band are one row), left to right.
        _candidates.Sort(static (a, b) =>
        {
            var ra = a.ScreenRect;
            var rb = b.ScreenRect;
            float band = Math.Min(ra.Height, rb.Height) / 2;
            float dy = ra.Center.Y - rb.Center.Y;
            if (MathF.Abs(dy) > band)
            {
                return dy.CompareTo(0);
            }
            return ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private Selectable? FirstInReadingOrder()
    {
        CollectCandidates();
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    private Selectable? Step(int by)
    {
        CollectCandidates();
        if (_candidates.Count == 0)
        {
            return null;
        }
        int at = _navFocus is null ? -1 : _candidates.IndexOf(_navFocus);
        int next = at < 0 ? 0 : ((at + by) % _candidates.Count + _candidates.Count) % _candidates.Count;
        return _candidates[next];
    }

    // The closest widget in the direction pressed, favouring ones in line with the focused one.
    private Selectable? Nearest(NavMove move)
    {
        CollectCandidates();
        var from = _navFocus!.ScreenRect;
        var dir = move switch
        {
            NavMove.Up => new Vector2(0, -1),
            NavMove.Down => new Vector2(0, 1),
            NavMove.Left => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == _navFocus)
            {
                continue;
            }
            var to = s.ScreenRect;
            // Gap between the boxes along the direction, and how far the centres stand apart across it.
            float along = dir.X != 0
                ? (dir.X > 0 ? to.X - from.Right : from.X - to.Right)
                : (dir.Y > 0 ? to.Y - from.Bottom : from.Y - to.Bottom);
            float centreAlong = Vector2.Dot(to.Center - from.Center, dir);
            if (centreAlong <= 1 || along < -Math.Min(from.Width, from.Height) / 2)
            {
                continue;
            }
            float across = dir.X != 0 ? MathF.Abs(to.Center.Y - from.Center.Y) : MathF.Abs(to.Center.X - from.Center.X);
            float score = Math.Max(0, along) + across * 2;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    // The top layer's back widget: the last drawn (top-most) one a player could press.
    private Selectable? BackWidget()
    {
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            if (_order[i] is Selectable { IsBack: true } s && CanTake(s))
            {
                return s;
            }
        }
        return null;
    }

    private void EmitFocus()
    {
        if (NavigationVisible && CanTake(_navFocus!))
        {
            DrawList.Add(new UiDrawCommand { Kind = UiDrawKind.Focus, Rect = _navFocus!.ScreenRect, Clip = _navFocus.ScreenRect, Color = FocusColor, FontSize = Scale });
        }
    }
}
