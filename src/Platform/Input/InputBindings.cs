using System.Text;
using System.Text.Json;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Storage;

namespace OffroadStunts.Platform.Input;

/// <summary>
/// Which keys (two a driving action) and which gamepad input (one) drive each <see cref="DrivingAction"/>.
/// Kept in their own file, <see cref="FileName"/>, in the data folder, written crash-safe; a damaged file
/// gives the defaults and says so in the log. A key or pad input belongs to one action at a time: binding it
/// to another takes it from the first, and the change says so.
/// </summary>
public sealed class InputBindings
{
    public const string FileName = "controls.json";
    public const int KeySlots = 2;

    private static readonly DrivingAction[] AllActions = Enum.GetValues<DrivingAction>();
    private static InputBindings? _current;

    private readonly Key[,] _keys = new Key[AllActions.Length, KeySlots];
    private readonly PadInput[] _pads = new PadInput[AllActions.Length];
    private CrashSafeFile? _file;

    static InputBindings() => RunState.OnReset(static () => _current = null);

    /// <summary>A set of the default bindings that no file backs.</summary>
    public InputBindings() => RestoreDefaults();

    /// <summary>The bindings of this run, read from the data folder the first time they are asked for.</summary>
    public static InputBindings Current => _current ??= Load(Engine.Current.Paths.DataDir, () => Engine.Current.TimeState.UtcNow);

    public static IReadOnlyList<DrivingAction> Actions => AllActions;

    public string? FilePath => _file?.FilePath;

    public Key KeyOf(DrivingAction action, int slot) => _keys[(int)action, slot];

    public PadInput PadOf(DrivingAction action) => _pads[(int)action];

    /// <summary>Any of the action's keys is held.</summary>
    public bool IsKeyDown(DrivingAction action, InputState input)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = _keys[(int)action, s];
            if (k != Key.None && input.IsDown(k))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>One of the action's keys went down this frame.</summary>
    public bool WasKeyPressed(DrivingAction action, InputState input)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var k = _keys[(int)action, s];
            if (k != Key.None && input.WasPressed(k))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How far the action's pad input is held, 0 to 1.</summary>
    public float PadValue(DrivingAction action, InputState input) => input.PadValue(_pads[(int)action]);

    public bool WasPadPressed(DrivingAction action, InputState input) =>
        _pads[(int)action] is var p && p != PadInput.None && input.WasPadPressed(p);

    /// <summary>The action was pressed this frame on the keyboard or the pad.</summary>
    public bool WasPressed(DrivingAction action, InputState input) => WasKeyPressed(action, input) || WasPadPressed(action, input);

    /// <summary>
    /// Binds <paramref name="key"/> to a key slot of <paramref name="action"/> and saves. The key leaves any
    /// other slot that had it; the returned text says from which action it was taken (null when none).
    /// </summary>
    public string? BindKey(DrivingAction action, int slot, Key key)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        string? conflict = null;
        if (key != Key.None)
        {
            foreach (var other in AllActions)
            {
                for (int s = 0; s < KeySlots; s++)
                {
                    if (_keys[(int)other, s] == key && (other != action || s != slot))
                    {
                        _keys[(int)other, s] = Key.None;
                        if (other != action)
                        {
                            conflict = $"{KeyName(key)} was {other}'s; {other} no longer has it";
                        }
                    }
                }
            }
        }
        _keys[(int)action, slot] = key;
        Save();
        return conflict;
    }

    /// <summary>Binds a pad input to <paramref name="action"/> and saves; as <see cref="BindKey"/> for a conflict.</summary>
    public string? BindPad(DrivingAction action, PadInput pad)
    {
        string? conflict = null;
        if (pad != PadInput.None)
        {
            foreach (var other in AllActions)
            {
                if (other != action && _pads[(int)other] == pad)
                {
                    _pads[(int)other] = PadInput.None;
                    conflict = $"{PadName(pad)} was {other}'s; {other} no longer has it";
                }
            }
        }
        _pads[(int)action] = pad;
        Save();
        return conflict;
    }

    /// <summary>The bindings the game ships with (arrows and WASD, Space, R, Backspace, C, Esc; triggers and stick).</summary>
    public void RestoreDefaults()
    {
        Array.Clear(_keys);
        Array.Clear(_pads);
        Set(DrivingAction.Throttle, Key.Up, Key.W, PadInput.RightTrigger);
        Set(DrivingAction.Brake, Key.Down, Key.S, PadInput.LeftTrigger);
        Set(DrivingAction.Left, Key.Left, Key.A, PadInput.StickLeft);
        Set(DrivingAction.Right, Key.Right, Key.D, PadInput.StickRight);
        Set(DrivingAction.Handbrake, Key.Space, Key.None, PadInput.X);
        Set(DrivingAction.Reset, Key.R, Key.None, PadInput.Y);
        Set(DrivingAction.Respawn, Key.Backspace, Key.None, PadInput.Back);
        Set(DrivingAction.Camera, Key.C, Key.None, PadInput.RightBumper);
        Set(DrivingAction.Pause, Key.Escape, Key.None, PadInput.Start);

        void Set(DrivingAction a, Key k1, Key k2, PadInput pad)
        {
            _keys[(int)a, 0] = k1;
            _keys[(int)a, 1] = k2;
            _pads[(int)a] = pad;
        }
    }

    /// <summary>Defaults again, saved.</summary>
    public void RestoreDefaultsAndSave()
    {
        RestoreDefaults();
        Save();
        Log.Info("controls: default controls restored");
    }

    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        _ => key.ToString(),
    };

    public static string PadName(PadInput pad) => pad switch
    {
        PadInput.None => "-",
        PadInput.LeftTrigger => "LT",
        PadInput.RightTrigger => "RT",
        PadInput.LeftBumper => "LB",
        PadInput.RightBumper => "RB",
        PadInput.StickLeft => "Stick left",
        PadInput.StickRight => "Stick right",
        PadInput.StickUp => "Stick up",
        PadInput.StickDown => "Stick down",
        PadInput.DPadUp => "D-pad up",
        PadInput.DPadDown => "D-pad down",
        PadInput.DPadLeft => "D-pad left",
        PadInput.DPadRight => "D-pad right",
        _ => pad.ToString(),
    };

    /// <summary>Reads the bindings of a data folder; a missing file gives the defaults, a damaged one too, with a line.</summary>
    public static InputBindings Load(string dataDir, Func<DateTime> stamp)
    {
        var bindings = new InputBindings
        {
            _file = new CrashSafeFile(Path.Combine(dataDir, FileName), "controls", stamp),
        };
        var result = bindings._file.Load(bindings.Parse);
        switch (result)
        {
            case CrashSafeLoad.Damaged:
                bindings.RestoreDefaults();
                Log.Error($"controls: {FileName} could not be read; using the default controls");
                break;
            case CrashSafeLoad.FromBackup:
                bindings.Save();
                break;
        }
        return bindings;
    }

    /// <summary>Writes the bindings to their file (nothing for a set without one). A failed write is logged.</summary>
    public void Save()
    {
        if (_file is null)
        {
            return;
        }
        if (!_file.TrySave(Encoding.UTF8.GetBytes(ToJson()), out var error))
        {
            Log.Error($"controls: {FileName} could not be written ({error}); the change lasts until the game closes");
        }
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var a in AllActions)
            {
                w.WriteStartObject(a.ToString());
                w.WriteStartArray("keys");
                for (int s = 0; s < KeySlots; s++)
                {
                    w.WriteStringValue(_keys[(int)a, s].ToString());
                }
                w.WriteEndArray();
                w.WriteString("pad", _pads[(int)a].ToString());
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // Reads into scratch copies first, so a file that fails half way leaves the bindings as they were.
    private string? Parse(string text)
    {
        var keys = new Key[AllActions.Length, KeySlots];
        var pads = new PadInput[AllActions.Length];
        var defaults = new InputBindings();
        Array.Copy(defaults._keys, keys, keys.Length);
        Array.Copy(defaults._pads, pads, pads.Length);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                // An action this version does not know is skipped: a newer file still gives its known actions.
                if (!Enum.TryParse<DrivingAction>(prop.Name, ignoreCase: false, out var action) || !Enum.IsDefined(action))
                {
                    continue;
                }
                var entry = prop.Value;
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    return $"{prop.Name} is not an object";
                }
                if (entry.TryGetProperty("keys", out var keyList))
                {
                    if (keyList.ValueKind != JsonValueKind.Array || keyList.GetArrayLength() > KeySlots)
                    {
                        return $"{prop.Name}.keys is not a list of at most {KeySlots} keys";
                    }
                    for (int s = 0; s < KeySlots; s++)
                    {
                        keys[(int)action, s] = Key.None;
                    }
                    int slot = 0;
                    foreach (var k in keyList.EnumerateArray())
                    {
                        if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(k.GetString(), ignoreCase: false, out var key) || !Enum.IsDefined(key))
                        {
                            return $"{prop.Name}.keys has an unknown key {k.GetRawText()}";
                        }
                        keys[(int)action, slot++] = key;
                    }
                }
                if (entry.TryGetProperty("pad", out var padValue))
                {
                    if (padValue.ValueKind != JsonValueKind.String || !Enum.TryParse<PadInput>(padValue.GetString(), ignoreCase: false, out var pad) || !Enum.IsDefined(pad))
                    {
                        return $"{prop.Name}.pad is not a gamepad input";
                    }
                    pads[(int)action] = pad;
                }
            }
        }
        catch (JsonException e)
        {
            return e.Message.Split('\n')[0];
        }
        catch (InvalidOperationException)
        {
            // A name or text escapes half of a UTF-16 pair ("\ud800"): well-formed JSON, but no string.
            return "a text holds half of a character pair";
        }
        Array.Copy(keys, _keys, keys.Length);
        Array.Copy(pads, _pads, pads.Length);
        return null;
    }
}
