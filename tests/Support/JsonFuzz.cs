/*
 * Turns one good JSON sample into a stream of mostly damaged byte arrays for parser fuzzing.
 * Contents parses the sample, gathers its member names and has CsCheck draw a seed and a flavour;
 * Build then picks a strategy by flavour, makes the text, and may pass the encoded bytes to
 * Damage. All later choices come from one Random built on that seed, so the same pair and sample
 * rebuild the same input. The order of the random draws is therefore part of the result. The
 * parsed sample is shared by all inputs and is only read.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace OffroadStunts.Tests.Support;

/// <summary>
/// Generators for fuzzing the game's data-file parsers: a good sample document mutated through its whole
/// input space (values of the wrong type at every depth, numbers outside every range, NaN and infinity
/// written as the bare words JSON does not allow, members dropped or named twice, unknown members, deep
/// nesting, huge documents, comments and trailing commas, truncation, invalid UTF-8 and a byte-order mark).
/// Point it at any file by giving it a sample of that file.
/// </summary>
public static class JsonFuzz
{
    /// <summary>
    /// Raw tokens that are written without quotes. Some are ordinary numbers, others are not valid
    /// JSON at all, so a value taken from here may break the syntax of the whole document.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-0", "1", "-1", "2", "3", "14", "15", "-15", "2147483647", "2147483648", "-2147483648", "-2147483649",
        "9223372036854775808", "1e400", "-1e400", "1e-400", "3.5", "0.5", "1e38", "3.4028236E+38", "-3.4028236E+38",
        "1.7976931348623157E+308", "4.9E-324", "NaN", "Infinity", "-Infinity", "0x10", "01", "1.", ".5", "-", "+1", "1e", "1E+2",
        "99999999999999999999999999999999",
    ];

    /// <summary>
    /// These carry their own quotes and escapes and are appended as they stand; the last one lacks
    /// its closing quote on purpose.
    /// </summary>
    private static readonly string[] Texts =
    [
        "\"\"", "\"a\"", "\"0\"", "\"NaN\"", "\"Infinity\"", "\"EEA\"", "\"notEEA\"", "\"fill\"", "\"nofill\"", "\"fail\"", "\"consent\"",
        "\"decline\"", "\"Ad\"", "\"NoAd\"", "\"ramp\"", "\"platform\"", "\"Offroad_Level\"", "\"\\ud800\"", "\"\\u0000\"", "\"\\\"\"",
        "\"\u00e9\u540d\ud83d\ude99\"", "\"unterminated",
    ];

    private static readonly string[] OddKeys = ["", "__proto__", "a\u0000b", "\u540d", "int", "float", "string", "levels", "units", "all"];

    /// <summary>
    /// The last entry must stay last, because Damage takes it by position as the byte-order mark.
    /// </summary>
    private static readonly byte[][] BadBytes =
    [
        [0xFF], [0xC3, 0x28], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0x00], [0xEF, 0xBB, 0xBF],
    ];

    /// <summary>Byte contents for a file whose good form is <paramref name="sample"/>.</summary>
    public static Gen<byte[]> Contents(string sample)
    {
        // The sample may hold comments and trailing commas, but they are skipped here and so do
        // not appear in the text written back.
        var parsed = JsonNode.Parse(sample, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var keys = new HashSet<string>(OddKeys, StringComparer.Ordinal);
        CollectKeys(parsed, keys);
        // Mixes the sample's own names with the odd ones, so added members can collide with names
        // the parser knows.
        var vocabulary = keys.ToArray();
        return Gen.Select(Gen.Int, Gen.Int[0, 99], (seed, flavour) => Build(new Random(seed), flavour, parsed, vocabulary));
    }

    private static byte[] Build(Random r, int flavour, JsonNode? sample, string[] keys)
    {
        // Flavour runs from 0 to 99, so the bounds read as percentages: 40 for scattered changes,
        // 20 for one replaced value, 10 for a random value, 6 for deep nesting, 4 for huge objects
        // and 20 for the nearly untouched sample.
        string text = flavour switch
        {
            // Many changes, or a few in a large document: the second reaches the checks behind the syntax.
            < 40 => Emit(sample, r, keys, depth: 0, rate: r.Next(2) == 0 ? 3 + r.Next(20) : 200 + r.Next(5000)),
            // One value replaced, anywhere: reaches the checks behind the syntax.
            < 60 => EmitOne(sample, r, keys),
            < 70 => Weird(r, keys, 0),
            < 76 => Deep(r),
            < 80 => Huge(r, keys),
            _ => Emit(sample, r, keys, depth: 0, rate: 1000), // the good document, for the byte-level damage below
        };
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        // The last 20 flavours are always damaged at byte level; the others are in one case out of
        // six.
        return flavour >= 80 || r.Next(6) == 0 ? Damage(r, bytes) : bytes;
    }

    /// <summary>Writes the node back as JSON text, replacing, dropping, doubling and adding members about one in <paramref name="rate"/>.</summary>
    private static string Emit(JsonNode? node, Random r, string[] keys, int depth, int rate)
    {
        var sb = new StringBuilder();
        Write(sb, node, r, keys, depth, rate);
        return sb.ToString();
    }

    private static string EmitOne(JsonNode? sample, Random r, string[] keys)
    {
        // At least 1 even for a null sample, so the draw below always has a node to choose.
        int nodes = Count(sample);
        var sb = new StringBuilder();
        int index = 0;
        WriteOne(sb, sample, r, keys, r.Next(nodes), ref index);
        return sb.ToString();
    }

    /// <summary>
    /// Must count nodes just as WriteOne numbers them: the container itself, then everything
    /// inside. For {"a":[1,2],"b":3} that is 5: the object, the array, its two items and the 3.
    /// </summary>
    private static int Count(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Sum(p => Count(p.Value)),
        JsonArray a => 1 + a.Sum(Count),
        _ => 1,
    };

    private static void WriteOne(StringBuilder sb, JsonNode? node, Random r, string[] keys, int target, ref int index)
    {
        if (index++ == target)
        {
            sb.Append(r.Next(3) == 0 ? "null" : Weird(r, keys, 3));
            // The replaced value's own children are skipped, so the count goes on past them.
            index += Count(node) - 1;
            return;
        }
        switch (node)
        {
            case JsonObject o:
                sb.Append('{');
                bool first = true;
                foreach (var (key, value) in o)
                {
                    // Writing the name through JsonValue escapes quotes and control characters, so
                    // the name stays valid JSON.
                    sb.Append(first ? "" : ",").Append(JsonValue.Create(key)!.ToJsonString()).Append(':');
                    first = false;
                    WriteOne(sb, value, r, keys, target, ref index);
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                for (int i = 0; i < a.Count; i++)
                {
                    sb.Append(i > 0 ? "," : "");
                    WriteOne(sb, a[i], r, keys, target, ref index);
                }
                sb.Append(']');
                break;
            case null:
                sb.Append("null");
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }

    private static void Write(StringBuilder sb, JsonNode? node, Random r, string[] keys, int depth, int rate)
    {
        // Every node reached is tested by itself, the root included, so now and then the whole
        // document becomes a single random value. A lower rate means more changes.
        if (r.Next(rate) == 0)
        {
            sb.Append(Weird(r, keys, depth));
            return;
        }
        switch (node)
        {
            case JsonObject o:
                {
                    sb.Append('{');
                    bool first = true;
                    // Commas depend on whether a member has already been written, not on its
                    // position, so dropping the first member leaves no stray comma in front of the
                    // second.
                    void Member(string key, Action value)
                    {
                        if (!first)
                        {
                            sb.Append(',');
                        }
                        first = false;
                        sb.Append(JsonValue.Create(key)!.ToJsonString()).Append(':');
                        value();
                    }
                    foreach (var (key, value) in o)
                    {
                        if (r.Next(rate) == 0)
                        {
                            continue; // dropped
                        }
                        Member(key, () => Write(sb, value, r, keys, depth + 1, rate));
                        // Half as likely as a drop. The value is written afresh with new draws, so
                        // the two copies may differ.
                        if (r.Next(rate * 2) == 0)
                        {
                            Member(key, () => Write(sb, value, r, keys, depth + 1, rate)); // named twice
                        }
                    }
                    if (r.Next(rate) == 0)
                    {
                        // The name may be one the object already has, which gives another way to a
                        // duplicate.
                        Member(keys[r.Next(keys.Length)], () => sb.Append(Weird(r, keys, depth + 1)));
                    }
                    // The rarest change, one in four times the rate, because a trailing comma can
                    // make a strict parser refuse everything. An object left empty then ends up as
                    // {,}.
                    sb.Append(r.Next(rate * 4) == 0 ? ",}" : "}");
                    break;
                }
            case JsonArray a:
                {
                    sb.Append('[');
                    bool first = true;
                    foreach (var item in a)
                    {
                        // About one item in rate is written 0, 1 or 2 times with equal chance, so
                        // only two thirds of those picks change the array's length.
                        int times = r.Next(rate) == 0 ? r.Next(3) : 1;
                        for (int t = 0; t < times; t++)
                        {
                            if (!first)
                            {
                                sb.Append(',');
                            }
                            first = false;
                            Write(sb, item, r, keys, depth + 1, rate);
                        }
                    }
                    sb.Append(']');
                    break;
                }
            case null:
                sb.Append("null");
                break;
            default:
                sb.Append(node.ToJsonString());
                break;
        }
    }

    /// <summary>Any value at all: numbers out of every range, texts, literals, and objects or arrays of them.</summary>
    private static string Weird(Random r, string[] keys, int depth)
    {
        // Beyond depth 6 only picks 0 to 4 remain, none of which recurses, so the nesting must
        // end. Up to that depth 3 picks in 8 open an object or array with at most 4 children.
        int pick = r.Next(depth > 6 ? 5 : 8);
        switch (pick)
        {
            case 0:
            case 1:
                return Numbers[r.Next(Numbers.Length)];
            case 2:
                return Texts[r.Next(Texts.Length)];
            case 3:
                return new[] { "true", "false", "null", "{}", "[]" }[r.Next(5)];
            case 4:
                // One time in four a comment comes before a number, which strict JSON does not
                // allow; otherwise a string of up to 1999 characters.
                return r.Next(4) == 0 ? "/* note */ " + Numbers[r.Next(Numbers.Length)] : "\"" + new string('x', r.Next(2000)) + "\"";
            case 5:
            case 6:
                {
                    var sb = new StringBuilder("{");
                    int n = r.Next(5);
                    for (int i = 0; i < n; i++)
                    {
                        // Names are drawn with replacement, so the same one can occur twice in an
                        // object.
                        sb.Append(i > 0 ? "," : "").Append(JsonValue.Create(keys[r.Next(keys.Length)])!.ToJsonString()).Append(':').Append(Weird(r, keys, depth + 1));
                    }
                    return sb.Append('}').ToString();
                }
            default:
                {
                    var sb = new StringBuilder("[");
                    int n = r.Next(5);
                    for (int i = 0; i < n; i++)
                    {
                        sb.Append(i > 0 ? "," : "").Append(Weird(r, keys, depth + 1));
                    }
                    return sb.Append(']').ToString();
                }
        }
    }

    private static string Deep(Random r)
    {
        // Half the documents nest 30 to 79 levels, on both sides of the default limit of 64 in
        // System.Text.Json, and half nest 1000 to 19999. Loops build the text, so the generator
        // does not use up its own stack.
        int depth = r.Next(2) == 0 ? r.Next(30, 80) : r.Next(1000, 20000);
        bool objects = r.Next(2) == 0;
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++)
        {
            sb.Append(objects ? "{\"a\":" : "[");
        }
        sb.Append('1');
        for (int i = 0; i < depth; i++)
        {
            sb.Append(objects ? '}' : ']');
        }
        return sb.ToString();
    }

    private static string Huge(Random r, string[] keys)
    {
        // Either 1000 to 19999 members or 100 to 399.
        int members = r.Next(2) == 0 ? r.Next(1000, 20000) : r.Next(100, 400);
        var sb = new StringBuilder("{");
        for (int i = 0; i < members; i++)
        {
            // A third of the names come from the vocabulary and so repeat often in a large object;
            // the rest get their index and differ from one another.
            string key = r.Next(3) == 0 ? keys[r.Next(keys.Length)] : "k" + i;
            sb.Append(i > 0 ? "," : "").Append(JsonValue.Create(key)!.ToJsonString()).Append(':').Append(r.Next(4) == 0 ? "{\"int\":{\"x\":" + i + "}}" : Numbers[r.Next(Numbers.Length)]);
        }
        return sb.Append('}').ToString();
    }

    /// <summary>Byte-level damage: cut short, bytes that are not UTF-8, a stray byte-order mark.</summary>
    private static byte[] Damage(Random r, byte[] bytes)
    {
        // Each edit works on the result of the one before, so a later edit may cut away an earlier
        // one or act on an already empty list.
        var list = new List<byte>(bytes);
        int edits = 1 + r.Next(3);
        for (int e = 0; e < edits; e++)
        {
            // The position may equal the length, which lets bad bytes be added at the very end; a
            // cut there removes nothing, and a cut at 0 empties the file.
            int at = list.Count == 0 ? 0 : r.Next(list.Count + 1);
            switch (r.Next(4))
            {
                case 0:
                    list.RemoveRange(at, list.Count - at);
                    break;
                case 1:
                    list.InsertRange(at, BadBytes[r.Next(BadBytes.Length)]);
                    break;
                // An empty list has no byte to overwrite, so that case falls through to the
                // default and gets the byte-order mark.
                case 2 when list.Count > 0:
                    // The position can be one past the last byte, which is fine for inserting but
                    // not for indexing, hence the clamp.
                    list[Math.Min(at, list.Count - 1)] = (byte)r.Next(256);
                    break;
                default:
                    list.InsertRange(0, BadBytes[^1]);
                    break;
            }
        }
        return list.ToArray();
    }

    private static void CollectKeys(JsonNode? node, HashSet<string> keys)
    {
        // Plain values and null match no case and add nothing; arrays are searched only for
        // objects inside them.
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    keys.Add(key);
                    CollectKeys(value, keys);
                }
                break;
            case JsonArray a:
                foreach (var item in a)
                {
                    CollectKeys(item, keys);
                }
                break;
        }
    }
}
