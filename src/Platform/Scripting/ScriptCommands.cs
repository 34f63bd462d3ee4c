/*
 * Builds the table that maps a script word to its argument limits, usage text and compile
 * function, and holds the helpers those functions share. Work is split in two: a compile function
 * parses words and resolves types while the script is read, throwing ScriptError for a bad line,
 * and the closure it returns acts on the engine later. Objects in the world are looked up inside
 * the closures, because earlier lines may load scenes or change what is active. Closures report
 * through the ScriptContext: printed results, entries in Failures that let the script go on, or
 * exceptions that stop it.
 */
using System.Globalization;
using System.Reflection;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Scripting;

/// <summary>The one table of script commands. A new command is one entry here.</summary>
public static class ScriptCommands
{
    /// <summary>
    /// Lets get read private fields and properties as well as public ones. FlattenHierarchy adds
    /// the public and protected statics of base types; private members declared on a base type are
    /// still not found through the derived type.
    /// </summary>
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    /// <summary>
    /// Filled once by Build and changed afterwards only by Add, which replaces an entry of the same
    /// name. A command must be in here before a script that uses it is compiled.
    /// </summary>
    private static readonly Dictionary<string, ScriptCommand> Table = Build();

    public static IReadOnlyDictionary<string, ScriptCommand> All => Table;

    /// <summary>Adds a command that lives outside Platform (the window's screenshot).</summary>
    public static void Add(ScriptCommand command) => Table[command.Name] = command;

    /// <summary>
    /// In each entry, code outside the returned closure runs while the script is being checked, and
    /// code inside it runs when the line's turn comes. Parsing belongs outside, so that a bad word
    /// stops the script before any frame has run.
    /// </summary>
    private static Dictionary<string, ScriptCommand> Build()
    {
        var list = new ScriptCommand[]
        {
            new("wait", "wait SECONDS", 1, 1, (_, a) => { double s = Seconds(a[0]); return ctx => ctx.Advance(s); }),
            new("frames", "frames N", 1, 1, (_, a) =>
            {
                int n = FrameCount(a[0]);
                // The quit check comes before each frame, so a long count ends early once the game
                // asks to quit, and a count of 0 runs nothing.
                return ctx => { for (int i = 0; i < n && !ctx.Engine.QuitRequested; i++) { ctx.Driver.Frame(1.0 / 60.0); } };
            }),
            new("call", "call Type.Operation [args...]", 1, int.MaxValue, CompileCall),
            new("get", "get Type.member[.member...]", 1, 1, CompileGet),
            new("record", "record start | record stop FILE", 1, 2, ReplayScriptCommands.CompileRecord),
            new("replay", "replay FILE", 1, 1, ReplayScriptCommands.CompileReplay),
            new("pref", "pref int|float|string KEY", 2, 2, (_, a) =>
            {
                var kind = PrefKind(a[0]);
                string key = a[1];
                return ctx =>
                {
                    // A printed value speaks of the stored one: a save still on its way to disk gets there first.
                    ctx.Engine.Prefs.WaitForWrites();
                    // "R" prints a float so that it parses back to the same value. The last arm
                    // needs no test for "string", since PrefKind has let only three words through.
                    ctx.Print($"pref {key} = {kind switch
                    {
                        "int" => PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
                        "float" => PlayerPrefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                        _ => PlayerPrefs.GetString(key),
                    }}");
                };
            }),
            new("setpref", "setpref int|float|string KEY VALUE", 3, 3, (_, a) =>
            {
                var kind = PrefKind(a[0]);
                string key = a[1];
                // The value is converted here and not in the closure, so one that does not fit its
                // kind stops the script before any line has run. A string is stored just as it was
                // written.
                switch (kind)
                {
                    case "int":
                        int i = (int)TypeCatalog.Convert(a[2], typeof(int))!;
                        return _ => PlayerPrefs.SetInt(key, i);
                    case "float":
                        float f = (float)TypeCatalog.Convert(a[2], typeof(float))!;
                        return _ => PlayerPrefs.SetFloat(key, f);
                    default:
                        string s = a[2];
                        return _ => PlayerPrefs.SetString(key, s);
                }
            }),
            new("scene", "scene", 0, 0, (_, _) => ctx => ctx.Print($"scene {SceneManager.ActiveSceneIndex}")),
            new("timescale", "timescale", 0, 0, (_, _) => ctx => ctx.Print($"timescale = {TypeCatalog.Format(Time.TimeScale)}")),
            new("active", "active NAME", 1, 1, (_, a) =>
            {
                string name = a[0];
                return ctx =>
                {
                    var go = ctx.Engine.World.FindAny(name);
                    // Three answers are possible: missing when no object has the name, false when
                    // one exists but is inactive itself or under an inactive parent, and true
                    // otherwise.
                    ctx.Print(go is null ? $"active {name} = missing" : $"active {name} = {(go.ActiveInHierarchy ? "true" : "false")}");
                };
            }),
            new("load", "load N", 1, 1, (_, a) =>
            {
                int index = NonNegativeInt(a[0]);
                return ctx =>
                {
                    SceneManager.LoadScene(index);
                    // One frame runs after the request, so the next script line starts after the
                    // engine has had a turn to act on the load.
                    ctx.Driver.Frame(1.0 / 60.0);
                };
            }),
            new("app", "app pause|resume|blur|focus", 1, 1, (_, a) => a[0] switch
            {
                "pause" => _ => Application.RaisePause(true),
                "resume" => _ => Application.RaisePause(false),
                "blur" => _ => Application.RaiseFocus(false),
                "focus" => _ => Application.RaiseFocus(true),
                _ => throw new ScriptError($"expected pause, resume, blur or focus, got \"{a[0]}\""),
            }),
            new("net", "net online|offline|carrier", 1, 1, (_, a) =>
            {
                NetworkReachability state = a[0] switch
                {
                    "online" => NetworkReachability.ReachableViaLocalAreaNetwork,
                    "offline" => NetworkReachability.NotReachable,
                    "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
                    _ => throw new ScriptError($"expected online, offline or carrier, got \"{a[0]}\""),
                };
                // The override stays in force after this line has ended; the command does not
                // restore the earlier state.
                return ctx => ctx.Engine.Reachability.Override = state;
            }),
            new("clock", "clock +HOURS", 1, 1, (_, a) => CompileClock(a)),
            new("hold", "hold throttle|brake|left|right|handbrake SECONDS", 2, 2, (_, a) =>
            {
                var control = a[0] switch
                {
                    "throttle" => Vehicles.DriveControl.Throttle,
                    "brake" => Vehicles.DriveControl.Brake,
                    "left" => Vehicles.DriveControl.Left,
                    "right" => Vehicles.DriveControl.Right,
                    "handbrake" => Vehicles.DriveControl.Handbrake,
                    _ => throw new ScriptError($"expected throttle, brake, left, right or handbrake, got \"{a[0]}\""),
                };
                double s = Seconds(a[1]);
                return ctx =>
                {
                    Vehicles.VehicleInput.Hold(control, true);
                    // The finally block releases the control even when a frame throws or the game
                    // quits part way, so it does not stay pressed for whatever runs next. With 0
                    // seconds Advance runs no frame, and the control is pressed and released
                    // between two frames.
                    try
                    {
                        ctx.Advance(s);
                    }
                    finally
                    {
                        Vehicles.VehicleInput.Hold(control, false);
                    }
                };
            }),
            new("key", "key NAME...", 1, int.MaxValue, (_, a) =>
            {
                var keys = a.Select(ParseKey).ToArray();
                return ctx =>
                {
                    // The keys are tapped one after another, not held together: "key Down Enter"
                    // takes four frames, two for each key. Naming a key twice taps it twice.
                    foreach (var k in keys)
                    {
                        Tap(ctx, s => s.SetKey(k, true), s => s.SetKey(k, false));
                    }
                };
            }),
            new("pad", "pad BUTTON...", 1, int.MaxValue, (_, a) =>
            {
                var pads = a.Select(ParsePad).ToArray();
                return ctx =>
                {
                    // Buttons follow each other as keys do, with two frames for each, so this
                    // cannot press two at once.
                    foreach (var p in pads)
                    {
                        Tap(ctx, s => s.SetPad(p, true), s => s.SetPad(p, false));
                    }
                };
            }),
            new("focus", "focus", 0, 0, (_, _) => ctx =>
            {
                var f = UI.UiRouter.Current.NavigationFocus;
                ctx.Print(f is null ? "focus none" : $"focus {PathOf(f.GameObject)}");
            }),
            new("teleport", "teleport Type name:NAME|tag:TAG", 2, 2, CompileTeleport),
            new("click", "click PATH", 1, int.MaxValue, (_, a) =>
            {
                // Object names may hold spaces, so the words are joined again: "click Menu/Play
                // Button" arrives as two words and becomes the one path "Menu/Play Button".
                string path = string.Join(' ', a);
                return ctx =>
                {
                    var result = UI.UiRouter.Current.Click(path);
                    ctx.Print(result.Message);
                    // Only a path that leads to no object counts as a failed expectation. Other
                    // outcomes are just printed, and in both cases the script goes on to its next
                    // line.
                    if (result.Outcome == UI.ClickOutcome.NoSuchObject)
                    {
                        ctx.Failures.Add($"script:{ctx.Line}: {result.Message}");
                    }
                };
            }),
            new("text", "text PATH", 1, int.MaxValue, (_, a) =>
            {
                // What a label at that object path (or the first label under it) shows.
                string path = string.Join(' ', a);
                return ctx =>
                {
                    var go = UI.UiRouter.Current.FindPath(path);
                    // A label on the object itself wins over those below it, and inactive children
                    // are searched too. A path that finds nothing and an object without a label
                    // both end as null and print "missing", which does not fail the script.
                    var label = go?.GetComponent<UI.Label>() ?? go?.GetComponentInChildren<UI.Label>(includeInactive: true);
                    ctx.Print(label is null ? $"text {path} = missing" : $"text {path} = {label.Text}");
                };
            }),
            new("screenshot", "screenshot FILE", 1, 1, (_, a) =>
            {
                string file = a[0];
                return ctx =>
                {
                    if (ctx.Driver.Screenshot(file))
                    {
                        ctx.Print($"screenshot {file}");
                    }
                    else
                    {
                        ctx.Print($"screenshot {file}: no window, nothing written");
                    }
                };
            }),
            new("adnet", Sdk.Ads.AdNetScript.Usage, 1, 3, Sdk.Ads.AdNetScript.Compile),
            new("expect-log", "expect-log TEXT", 1, int.MaxValue, (_, a) =>
            {
                string text = string.Join(' ', a);
                return ctx =>
                {
                    // The search starts at the cursor, so lines matched by an earlier expect-log
                    // are not looked at again.
                    int found = Log.IndexOf(text, ctx.LogCursor);
                    if (found < 0)
                    {
                        ctx.Failures.Add($"script:{ctx.Line}: expected a log line containing \"{text}\"");
                    }
                    else
                    {
                        // Moving past the match makes successive expectations match in log order.
                        // After a match at index 12 the next search starts at 13, so expecting the
                        // same text twice needs two such lines. A failed search leaves the cursor
                        // where it was.
                        ctx.LogCursor = found + 1;
                    }
                };
            }),
        };
        // Names are case-sensitive under the ordinal comparer. Two entries with one name would
        // make ToDictionary throw, and the class would then fail to initialise.
        return list.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    /// <summary>
    /// Resolves the type, method and argument values while the script is read, and leaves only the
    /// target instance to be found when the line runs.
    /// </summary>
    private static Action<ScriptContext> CompileCall(TypeCatalog types, IReadOnlyList<string> a)
    {
        var (type, name) = types.ResolveMember(a[0]);
        var args = a.Skip(1).ToArray();
        // Taking NonPublic out of the mask limits call to public methods, although get may read
        // private members.
        var candidates = type.GetMethods(AnyMember & ~BindingFlags.NonPublic).Where(m => m.Name == name).ToList();
        if (candidates.Count == 0)
        {
            throw new ScriptError($"{type.Name} has no public operation {name}");
        }
        // Overloads are told apart by the number of arguments alone, and the first with the right
        // count is taken. Optional parameters count as well, so a method with two parameters needs
        // two words even if one has a default.
        var method = candidates.FirstOrDefault(m => m.GetParameters().Length == args.Length);
        if (method is null)
        {
            string shapes = string.Join(" or ", candidates.Select(Signature));
            throw new ScriptError($"{type.Name}.{name} takes {shapes}; got {args.Length} argument(s)");
        }
        var parameters = method.GetParameters();
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
        {
            if (!TypeCatalog.CanConvert(parameters[i].ParameterType))
            {
                throw new ScriptError($"{type.Name}.{name}: a script cannot pass a {parameters[i].ParameterType.Name} ({parameters[i].Name})");
            }
            values[i] = TypeCatalog.Convert(args[i], parameters[i].ParameterType);
        }
        return ctx =>
        {
            // The instance is looked up at each run, since the scenes loaded by then decide which
            // one exists. Static methods need none.
            object? target = method.IsStatic ? null : FindInstance(ctx, type);
            object? result;
            try
            {
                result = method.Invoke(target, values);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps whatever the method throws. Unwrapping it into a ScriptFault
                // gives the runner the game's own stack trace and marks the failure as the game's,
                // with exit code 3 and not the 2 of a ScriptError.
                throw new ScriptFault($"{type.Name}.{name} failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}", e.InnerException);
            }
            if (method.ReturnType != typeof(void))
            {
                ctx.Print($"result = {TypeCatalog.Format(result)}");
            }
        };
    }

    /// <summary>
    /// Moves the found instance of a type to the position of a named or tagged object. The mover
    /// keeps its own rotation; the target gives only its position.
    /// </summary>
    private static Action<ScriptContext> CompileTeleport(TypeCatalog types, IReadOnlyList<string> a)
    {
        var type = types.Resolve(a[0]);
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ScriptError($"{type.Name} is not a behaviour");
        }
        string where = a[1];
        bool byName = where.StartsWith("name:", StringComparison.Ordinal);
        bool byTag = where.StartsWith("tag:", StringComparison.Ordinal);
        // The second test refuses an empty key: in "tag:" the colon is at index 3, which is the
        // last of 4 characters.
        if ((!byName && !byTag) || where.IndexOf(':', StringComparison.Ordinal) == where.Length - 1)
        {
            throw new ScriptError($"expected name:NAME or tag:TAG, got \"{where}\"");
        }
        // Only the first colon separates, so "name:Gate:2" looks for an object called "Gate:2".
        string key = where[(where.IndexOf(':', StringComparison.Ordinal) + 1)..];
        return ctx =>
        {
            var mover = FindInstance(ctx, type);
            var target = byName ? ctx.Engine.World.Find(key) : ctx.Engine.World.FindWithTag(key);
            if (target is null)
            {
                throw new ScriptError($"no active object with {(byName ? "name" : "tag")} {key}");
            }
            var position = target.Transform.Position;
            // A vehicle is moved through its own Teleport. Anything else has its transform set
            // directly, and its Rigidbody, if it has one, is stopped so that it does not carry its
            // old motion on from the new place.
            if (mover.GameObject.GetComponent<Vehicles.Vehicle>() is { } vehicle)
            {
                vehicle.Teleport(position, mover.Transform.Rotation);
            }
            else
            {
                mover.Transform.Position = position;
                mover.GameObject.GetComponent<Physics.Rigidbody>()?.StopMotion();
            }
            ctx.Print($"teleport {mover.GameObject.Name} to {target.Name} at {TypeCatalog.Format(position)}");
        };
    }

    /// <summary>
    /// Only the type and first member can be checked while the script is read. Later members are
    /// looked up on the runtime type of the value before them, which is known only when the line
    /// runs.
    /// </summary>
    private static Action<ScriptContext> CompileGet(TypeCatalog types, IReadOnlyList<string> a)
    {
        // Type.member, and further members of what that holds: Vehicle.Transform.Position.
        var path = a[0].Split('.');
        if (path.Length < 2 || path.Any(p => p.Length == 0))
        {
            throw new ScriptError($"expected Type.member, got \"{a[0]}\"");
        }
        var type = types.Resolve(path[0]);
        var first = Member(type, path[1]);
        bool isStatic = first is FieldInfo { IsStatic: true } || first is PropertyInfo { GetMethod.IsStatic: true };
        return ctx =>
        {
            object? value = isStatic ? null : FindInstance(ctx, type);
            var member = first;
            // For Vehicle.Transform.Position, i = 1 reads Transform from the found Vehicle, and i
            // = 2 looks up Position on the type of that value and reads it.
            for (int i = 1; i < path.Length; i++)
            {
                if (i > 1)
                {
                    // A null part way along the path is an error naming the part that was null,
                    // such as "Vehicle.Transform is null; it has no Position". A null at the end
                    // is a valid result and is printed.
                    if (value is null)
                    {
                        throw new ScriptError($"{string.Join('.', path[..i])} is null; it has no {path[i]}");
                    }
                    member = Member(value.GetType(), path[i]);
                }
                value = member is FieldInfo f ? f.GetValue(value) : ((PropertyInfo)member).GetValue(value);
            }
            ctx.Print($"{a[0]} = {TypeCatalog.Format(value)}");
        };
    }

    /// <summary>
    /// A field is tried before a property. The result is one of these two kinds, which the cast to
    /// PropertyInfo in CompileGet relies on.
    /// </summary>
    private static MemberInfo Member(Type type, string name) =>
        (MemberInfo?)type.GetField(name, AnyMember)
        ?? (MemberInfo?)type.GetProperty(name, AnyMember)
        ?? throw new ScriptError($"{type.Name} has no field or property {name}");

    /// <summary>
    /// Serves call, get and teleport when their line runs. Only Component types are searched for in
    /// the world, so a result is never null: a wrong type or a missing object ends the script with
    /// a ScriptError.
    /// </summary>
    private static Component FindInstance(ScriptContext ctx, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ScriptError($"{type.Name} is not a behaviour; only its static members can be reached");
        }
        return ctx.Engine.World.FindObjectOfType(type) ?? throw new ScriptError($"no active {type.Name} in the loaded scenes");
    }

    /// <summary>
    /// Describes an overload for the wrong-count message, using runtime type names, as in "(Int32
    /// index, String name)".
    /// </summary>
    private static string Signature(MethodInfo m) =>
        "(" + string.Join(", ", m.GetParameters().Select(p => $"{p.ParameterType.Name} {p.Name}")) + ")";

    // A tap as a player's: down for one frame, up for the next, through the same input snapshot the devices fill.
    private static void Tap(ScriptContext ctx, Action<Input.InputState> down, Action<Input.InputState> up)
    {
        down(ctx.Engine.Input);
        ctx.Driver.Frame(1.0 / 60.0);
        up(ctx.Engine.Input);
        // Without this second frame, the release and the next tap's press would fall between the
        // same two frames, and "key Enter Enter" could look like one long press.
        ctx.Driver.Frame(1.0 / 60.0);
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers as raw values, so a word that starts with a digit is
    /// refused; the number keys go by names such as Digit1. IsDefined then drops parsed values that
    /// match no member. Case does not matter.
    /// </summary>
    private static Input.Key ParseKey(string word) =>
        !char.IsAsciiDigit(word[0]) && Enum.TryParse<Input.Key>(word, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != Input.Key.None
            ? k
            : throw new ScriptError($"expected a key name (Enter, Escape, Tab, Up, W, Digit1, ...), got \"{word}\"");

    /// <summary>
    /// Follows the same rules as ParseKey, for the same reasons.
    /// </summary>
    private static Input.PadInput ParsePad(string word) =>
        !char.IsAsciiDigit(word[0]) && Enum.TryParse<Input.PadInput>(word, ignoreCase: true, out var p) && Enum.IsDefined(p) && p != Input.PadInput.None
            ? p
            : throw new ScriptError($"expected a gamepad input (A, B, Start, DPadDown, StickLeft, RightTrigger, ...), got \"{word}\"");

    /// <summary>
    /// Climbs from the object to its root and puts each parent's name in front: "Play" becomes
    /// "Panel/Play", then "Canvas/Panel/Play". A root object gives just its name.
    /// </summary>
    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.GameObject.Name + "/" + path;
        }
        return path;
    }

    /// <summary>
    /// Passes the word through unchanged once it is known to be one of three, which lets pref and
    /// setpref treat their default case as string.
    /// </summary>
    private static string PrefKind(string word) => word is "int" or "float" or "string"
        ? word
        : throw new ScriptError($"expected int, float or string, got \"{word}\"");

    /// <summary>The longest stretch one command may advance: a day of game time (over five million frames).</summary>
    public const double MaxSeconds = 86_400;

    /// <summary>
    /// Comes to 86,400 × 60 = 5,184,000, the same stretch as MaxSeconds at 60 frames a second, and
    /// fits an int.
    /// </summary>
    public const int MaxFrames = (int)(MaxSeconds * 60);

    /// <summary>The furthest one clock command may move the UTC clock: a hundred years.</summary>
    public const double MaxClockHours = 24 * 365 * 100;

    /// <summary>
    /// Parsing is culture-invariant: "0.5" and "1e3" are accepted on any machine, and "1,000" is
    /// not. Zero is allowed.
    /// </summary>
    private static double Seconds(string word)
    {
        if (!double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || double.IsNaN(s) || s < 0)
        {
            throw new ScriptError($"expected a number of seconds, got \"{word}\"");
        }
        // Infinity is neither NaN nor negative, so it passes the first check and is refused here.
        if (!(s <= MaxSeconds))
        {
            throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"{word} seconds is more than the {MaxSeconds} a script may advance at once"));
        }
        return s;
    }

    /// <summary>
    /// A number too large for an int fails to parse and gets the same message as a word that is no
    /// number.
    /// </summary>
    private static int NonNegativeInt(string word) =>
        int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0
            ? n
            : throw new ScriptError($"expected a whole number, got \"{word}\"");

    /// <summary>
    /// Parsing as long lets a count beyond the int range, such as 3000000000, get the message about
    /// the limit. The cast to int happens only after the value is known to be at most MaxFrames.
    /// </summary>
    private static int FrameCount(string word)
    {
        if (!long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
        {
            throw new ScriptError($"expected a whole number, got \"{word}\"");
        }
        return n <= MaxFrames
            ? (int)n
            : throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"{word} frames is more than the {MaxFrames} a script may advance at once"));
    }

    /// <summary>
    /// The plus sign is required and the hours may be fractional, so "+1.5" moves the clock 90
    /// minutes. The clock can only be moved forward.
    /// </summary>
    private static Action<ScriptContext> CompileClock(IReadOnlyList<string> a)
    {
        if (!a[0].StartsWith('+') || !double.TryParse(a[0][1..], NumberStyles.Float, CultureInfo.InvariantCulture, out var hours) || double.IsNaN(hours) || hours < 0)
        {
            throw new ScriptError($"expected +HOURS, got \"{a[0]}\"");
        }
        // This has to come before TimeSpan.FromHours, which throws when given infinity or more
        // hours than a TimeSpan can hold.
        if (!(hours <= MaxClockHours))
        {
            throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"clock {a[0]}: more than the {MaxClockHours} hours a script may move the clock at once"));
        }
        var move = TimeSpan.FromHours(hours);
        return ctx =>
        {
            // Several moves together must still leave a date the clock can hold.
            var now = ctx.Engine.TimeState.UtcNow;
            // The move is compared with the time left, because adding it to now could itself
            // overflow DateTime. At least 366 days stay free before the last date: with 50 years
            // left, a move of 100 years is refused.
            if (move > DateTime.MaxValue - now - TimeSpan.FromDays(366))
            {
                throw new ScriptError($"clock {a[0]}: the clock would pass the last date it can hold");
            }
            // Moves add up: two "clock +24" lines leave the offset 48 hours further on.
            ctx.Engine.TimeState.UtcOffset += move;
        };
    }
}
