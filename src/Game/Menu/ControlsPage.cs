using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using static OffroadStunts.Game.Menu.MainMenuWidgets;

namespace OffroadStunts.Game.Menu;

/// <summary>
/// The settings' Controls page: every driving action with its two keys and its gamepad input. Pressing a
/// slot (pointer, Enter or the pad's A) waits for the next key or pad press and binds it; Esc while waiting
/// keeps the old binding. A key taken from another action is named in the page's status line. Restore
/// defaults puts the shipped bindings back. Every change is saved at once.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    public const string PanelName = "ControlsPanel";

    private static readonly Color SlotColor = new(0.22f, 0.26f, 0.33f);
    private static readonly Color ListeningColor = new(0.85f, 0.5f, 0.1f);

    private readonly Dictionary<(DrivingAction Action, int Slot), Button> _slots = new();
    private Label? _status;
    private GameObject? _returnTo;
    private (DrivingAction Action, int Slot)? _listening;

    /// <summary>Slot index of the gamepad column (the key columns are 0 and 1).</summary>
    public const int PadSlot = InputBindings.KeySlots;

    /// <summary>What the status line says now (a conflict, the key being waited for, or nothing).</summary>
    public string Status => _status?.Text ?? "";

    public static ControlsPage Build(Transform canvas, GameObject returnTo, Action click)
    {
        var panel = Screen(PanelName, canvas);
        var p = panel.Transform;
        // Clear of the top banner (down to y 110) and the large banner's corner (right of x 878, below y 384).
        // The table lies on a card, as the other settings pages do, below the title.
        Panel("Table", p, 20, 168, 850, 424, PanelColor);
        Label("Title", p, "CONTROLS", 40, 116, 760, 60, TypeScale.Title).ShadowColor = new Color(0, 0, 0, 0.7f);
        var head = new Color(0.7f, 0.76f, 0.85f);
        Label("KeyHead", p, "Key", 230, 170, 180, 24, TypeScale.Small, color: head);
        Label("AltKeyHead", p, "Other key", 420, 170, 180, 24, TypeScale.Small, color: head);
        Label("PadHead", p, "Gamepad", 610, 170, 250, 24, TypeScale.Small, color: head);
        var page = panel.AddComponent<ControlsPage>();
        page._returnTo = returnTo;
        var actions = InputBindings.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float y = 196 + i * 44;
            Label(action + "Name", p, action.ToString(), 40, y, 180, 40, TypeScale.Body);
            for (int slot = 0; slot <= PadSlot; slot++)
            {
                int s = slot;
                float x = slot == PadSlot ? 610 : 230 + slot * 190;
                float w = slot == PadSlot ? 250 : 180;
                var go = Button(action + (slot == PadSlot ? "Pad" : "Key" + slot), p, "-", x, y, w, 40, () => page.Listen(action, s), SlotColor);
                page._slots[(action, slot)] = go.GetComponent<Button>()!;
            }
        }
        page._status = Label("Status", p, "", 40, 596, 820, 40, TypeScale.Small, TextAlignment.MiddleLeft, new Color(1f, 0.82f, 0.35f));
        var back = Button("Back", p, "Back", 30, 644, 190, 64, () =>
        {
            click();
            page.Close();
        }, BackColor);
        back.GetComponent<Button>()!.IsBack = true;
        Button("Defaults", p, "Restore defaults", 570, 644, 290, 64, () =>
        {
            click();
            page.RestoreDefaults();
        }, BackColor);
        panel.SetActive(false);
        return page;
    }

    /// <summary>Shows the page over <see cref="_returnTo"/>, with the bindings as they stand.</summary>
    public void Open()
    {
        _returnTo?.SetActive(false);
        GameObject.SetActive(true);
        Refresh();
        SetStatus("");
    }

    public void Close()
    {
        StopListening();
        GameObject.SetActive(false);
        _returnTo?.SetActive(true);
    }

    /// <summary>Waits for the next key (slots 0, 1) or pad press (<see cref="PadSlot"/>) to bind to the action.</summary>
    public void Listen(DrivingAction action, int slot)
    {
        StopListening();
        _listening = (action, slot);
        _slots[(action, slot)].GetComponent<Image>()!.Color = ListeningColor;
        SetLabel(_slots[(action, slot)], "...");
        SetStatus(slot == PadSlot
            ? $"Press a pad button, trigger or stick for {action} (Esc: keep {InputBindings.PadName(InputBindings.Current.PadOf(action))})"
            : $"Press a key for {action} (Esc: keep {InputBindings.KeyName(InputBindings.Current.KeyOf(action, slot))})");
        UiRouter.Current.ListenForNextPress(OnPress);
    }

    public void RestoreDefaults()
    {
        StopListening();
        InputBindings.Current.RestoreDefaultsAndSave();
        Refresh();
        SetStatus("Default controls restored");
    }

    public override void OnDisable() => StopListening();

    private void OnPress(Key key, PadInput pad)
    {
        if (_listening is not { } at)
        {
            return;
        }
        _listening = null;
        var bindings = InputBindings.Current;
        string? conflict = null;
        bool changed = false;
        if (key == Key.Escape)
        {
            // Esc keeps what was there; it stays the menus' back key.
        }
        else if (at.Slot == PadSlot && pad != PadInput.None)
        {
            conflict = bindings.BindPad(at.Action, pad);
            changed = true;
        }
        else if (at.Slot != PadSlot && key != Key.None)
        {
            conflict = bindings.BindKey(at.Action, at.Slot, key);
            changed = true;
        }
        Refresh();
        SetStatus(conflict ?? (changed ? $"{at.Action}: {Describe(at.Action, at.Slot)}" : at.Slot == PadSlot && key != Key.Escape ? "That slot takes a gamepad input" : at.Slot != PadSlot && key != Key.Escape ? "That slot takes a key" : ""));
        // The focus stays on the slot just bound, so the next arrow goes on from there.
        UiRouter.Current.FocusForNavigation(_slots[(at.Action, at.Slot)]);
    }

    private void StopListening()
    {
        if (_listening is not null)
        {
            _listening = null;
            UiRouter.Current.StopListening();
            Refresh();
        }
    }

    private void Refresh()
    {
        foreach (var ((action, slot), button) in _slots)
        {
            SetLabel(button, Describe(action, slot));
            var image = button.GetComponent<Image>()!;
            // An action left without any key or pad input after a conflict stands out.
            bool empty = slot == PadSlot ? InputBindings.Current.PadOf(action) == PadInput.None : slot == 0 && !HasKey(action);
            image.Color = empty ? new Color(0.5f, 0.2f, 0.2f) : SlotColor;
        }
    }

    private static bool HasKey(DrivingAction action)
    {
        for (int s = 0; s < InputBindings.KeySlots; s++)
        {
            if (InputBindings.Current.KeyOf(action, s) != Key.None)
            {
                return true;
            }
        }
        return false;
    }

    private static string Describe(DrivingAction action, int slot) => slot == PadSlot
        ? InputBindings.PadName(InputBindings.Current.PadOf(action))
        : InputBindings.KeyName(InputBindings.Current.KeyOf(action, slot));

    private static void SetLabel(Button button, string text)
    {
        if (button.Label is { } label)
        {
            label.Text = text;
        }
        else
        {
            Ui.Label(button.Transform, "Text", text, new UiRect(0, 0, button.Rect.Width, button.Rect.Height), TypeScale.Small, Color.White).RectTransform.Stretch(4);
        }
    }

    private void SetStatus(string text)
    {
        if (_status is not null)
        {
            _status.Text = text;
        }
    }
}
