/*
 * Links the words of a script to the program's types and values. Resolve and ResolveMember look a
 * plain name up in an index of the given assemblies, which is built once and then reused. Convert
 * turns a word into a value of a wanted type, and Format turns a value back into text. Both use
 * the invariant culture for numbers, so a script reads and prints the same on every machine. What
 * cannot be resolved or converted ends in a ScriptError that quotes the word or names the type.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Scripting;

/// <summary>Finds the system's types by their plain names and converts script words to and from values.</summary>
public sealed class TypeCatalog
{
    private readonly Assembly[] _assemblies;
    private Dictionary<string, List<Type>>? _byName;

    // The types are indexed at the first name looked up: a script that names none (an empty one, waits and
    // screenshots) does not wait for every type of the game to be listed.
    public TypeCatalog(IEnumerable<Assembly> assemblies) => _assemblies = assemblies.Distinct().ToArray();

    private Dictionary<string, List<Type>> ByName => _byName ??= Index(_assemblies);

    private static Dictionary<string, List<Type>> Index(Assembly[] assemblies)
    {
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                // Nested types and names holding '<' are left out, so a script that names one gets
                // "unknown type".
                if (type.IsNested || type.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }
                if (!byName.TryGetValue(type.Name, out var list))
                {
                    byName[type.Name] = list = new List<Type>();
                }
                // Types that share a plain name across namespaces or assemblies stay together,
                // which lets Resolve report the clash instead of picking one by load order.
                list.Add(type);
            }
        }
        return byName;
    }

    public Type Resolve(string name)
    {
        if (!ByName.TryGetValue(name, out var list))
        {
            throw new ScriptError($"unknown type {name}");
        }
        if (list.Count > 1)
        {
            throw new ScriptError($"type name {name} is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}");
        }
        return list[0];
    }

    /// <summary>Splits "Type.member" into a resolved type and the member name.</summary>
    public (Type Type, string Member) ResolveMember(string word)
    {
        // The last dot divides the word. No dot gives -1 and a leading dot gives 0, so one test
        // refuses both; the other refuses a trailing dot. "A.B.C" asks for a type "A.B", which
        // fails because the index holds names without namespaces.
        int dot = word.LastIndexOf('.');
        if (dot <= 0 || dot == word.Length - 1)
        {
            throw new ScriptError($"expected Type.member, got \"{word}\"");
        }
        return (Resolve(word[..dot]), word[(dot + 1)..]);
    }

    // A number too large rounds to infinity when parsed; only the word itself may ask for it.
    private static bool NamesInfinity(string word) => word.TrimStart('+', '-').Equals("Infinity", StringComparison.OrdinalIgnoreCase) || word.TrimStart('+', '-') == "\u221E";

    public static object? Convert(string word, Type target)
    {
        // A nullable target accepts the same words as its underlying type. No word stands for
        // null: "null" for an int? is refused like other text that is not a number.
        var type = Nullable.GetUnderlyingType(target) ?? target;
        try
        {
            if (type == typeof(string))
            {
                return word;
            }
            if (type == typeof(int))
            {
                return int.Parse(word, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            if (type == typeof(long))
            {
                return long.Parse(word, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }
            if (type == typeof(float))
            {
                float f = float.Parse(word, NumberStyles.Float, CultureInfo.InvariantCulture);
                // "1e39" is past the float range and parses to infinity, so it is refused, while
                // "-Infinity" passes because the word itself asks for it.
                return float.IsInfinity(f) && !NamesInfinity(word) ? throw new ScriptError($"\"{word}\" is too large for a float") : f;
            }
            if (type == typeof(double))
            {
                double d = double.Parse(word, NumberStyles.Float, CultureInfo.InvariantCulture);
                return double.IsInfinity(d) && !NamesInfinity(word) ? throw new ScriptError($"\"{word}\" is too large for a double") : d;
            }
            if (type == typeof(bool))
            {
                return word switch
                {
                    "true" or "True" or "1" => true,
                    "false" or "False" or "0" => false,
                    _ => throw new FormatException(),
                };
            }
            if (type.IsEnum)
            {
                // Numbers are tried first and taken as they stand, whether or not a member has
                // that value, so a combination of flags can be given as its sum.
                if (int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
                {
                    return Enum.ToObject(type, number);
                }
                // TryParse also accepts lists such as "A, B". IsDefined then lets the result
                // through only when a member has exactly that value.
                if (Enum.TryParse(type, word, ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
                {
                    return named;
                }
                throw new FormatException();
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // The unwrapped type is described, so the message for a nullable enum still lists its
            // members.
            throw new ScriptError($"\"{word}\" is not a valid {Describe(type)}");
        }
        throw new ScriptError($"a script cannot pass a {type.Name}");
    }

    /// <summary>
    /// Looks at the type alone; Convert can still refuse the word. The types here must match the
    /// branches of Convert, or a type accepted here would end in its "cannot pass" error.
    /// </summary>
    public static bool CanConvert(Type target)
    {
        var type = Nullable.GetUnderlyingType(target) ?? target;
        return type == typeof(string) || type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) ||
               type == typeof(bool) || type.IsEnum;
    }

    public static string Describe(Type type) => type.IsEnum
        ? $"{type.Name} ({string.Join(", ", Enum.GetNames(type))})"
        : type == typeof(float) || type == typeof(double) ? "number" : type == typeof(int) || type == typeof(long) ? "integer" : type.Name;

    /// <summary>
    /// The order of the cases matters. float, double and Vector3 are also IFormattable, so they
    /// come first to get their own form: "R" gives text that parses back to the same number, and a
    /// vector prints as (1.5, 0, -2). A collection shows just its count, not its items.
    /// </summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"({v.X}, {v.Y}, {v.Z})"),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        string s => s,
        GameObject go => go.Name,
        Component c => c.GameObject.Name,
        ICollection c => $"[{c.Count} items]",
        _ => value.ToString() ?? "",
    };
}
