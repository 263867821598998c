/*
 * Turns a seed text into an altered one that may be valid, odd or broken JSON. Mutate stacks one
 * to three edits, each taking the previous one's output; an edit goes through a JSON tree or
 * changes raw bytes, and bytes are the fallback when the tree cannot be used. The tree path lists
 * the replaceable places, draws one, changes it and serializes the root again, while a few edits
 * work on the text itself. Choices come from one seeded generator, so the same seed and the same
 * sequence of calls repeat the same output.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace PetRoom.Fuzz;

/// <summary>
/// Turns a seed frame into a nearby bad or odd one: byte edits on its UTF-8, or edits that know JSON (a key
/// dropped or given twice, a value of the wrong type, numbers at and past the integer limits, deep nesting, lone
/// surrogates, very long strings, another event name, epochs and play orders nudged by one).
/// </summary>
public sealed class Mutator
{
    private static readonly string[] EventNames =
    [
        "room.init", "room.pet.switch", "room.decorate.save.request", "room.furniture.catalog.request",
        "room.leave", "room.furniture.updated", "furniture.place", "room.positions.sync", "decorate.enter",
        "decorate.exit", "room.ai.chat.audio.play.prepare", "room.ai.chat.audio.chunk", "room.ai.chat.ai.text",
        "room.ai.chat.audio.interrupt", "room.ai.chat.audio.clear", "room.ai.chat.audio.play.stop",
        "room.ai.chat.epoch.updated", "room.furniture.save.result", "room.error",
    ];

    /// <summary>
    /// Raw JSON number texts, parsed or pasted in as they stand, so each entry must be a valid JSON
    /// number.
    /// </summary>
    private static readonly string[] OddNumbers =
    [
        "0", "-1", "1", "2", "2147483647", "2147483648", "-2147483648", "-2147483649", "9223372036854775808",
        "1e308", "-1e308", "1e400", "0.5", "-0", "1E2", "4294967296",
    ];

    /// <summary>
    /// Wrapped as JSON strings when used, so quotes and backslashes get escaped and "{}" arrives as
    /// text, not as an object.
    /// </summary>
    private static readonly string[] OddStrings =
    [
        "", " ", "\ud800", "\udc00\ud800", "😀", "\u0000", "null", "{}", "[]", "\"", "\\", "a|b|c", "demo-owner",
        "pcm", "PCM", "wav", "my_pet", "owner", "visitor", "#$%^", "\u202e", "客厅",
    ];

    /// <summary>
    /// Picked characters are cast to a byte, so both sets must stay ASCII.
    /// </summary>
    private const string Structural = "{}[]\",:\\\r\n";
    private const string NumberBytes = "0123456789-eE.tfn";

    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    /// <summary>
    /// Shares the generator itself: a draw made by a caller shifts every later mutation.
    /// </summary>
    public Random Random => _random;

    /// <summary>One mutation of <paramref name="seed"/>, sometimes spliced with <paramref name="other"/>.</summary>
    public string Mutate(string seed, string other)
    {
        var rounds = 1 + _random.Next(3);
        var text = seed;
        // Six rounds in ten try a JSON edit first; a null from it means the tree was unusable, and
        // the round still makes a byte edit.
        for (var i = 0; i < rounds; i++)
            text = _random.Next(10) < 6 ? MutateJson(text) ?? MutateBytes(text, other) : MutateBytes(text, other);
        return text;
    }

    /// <summary>Byte edits on the UTF-8 of <paramref name="text"/>; invalid UTF-8 is kept as the decoder makes it.</summary>
    public string MutateBytes(string text, string other)
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
        // An earlier round can cut the text to nothing; one byte is put back so that bytes[at] has
        // something to index.
        if (bytes.Count == 0) bytes.Add((byte)'{');
        var at = _random.Next(bytes.Count);
        switch (_random.Next(8))
        {
            case 0:
                // Flips a single bit: bit 0 turns '{' (0x7B) into 'z' (0x7A).
                bytes[at] ^= (byte)(1 << _random.Next(8));
                break;
            case 1:
                bytes.Insert(at, (byte)_random.Next(256));
                break;
            case 2:
                bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + _random.Next(16)));
                break;
            case 3:
                {
                    // Repeats up to 64 bytes right before themselves, clamped at the end of the
                    // text: "ab" becomes "abab".
                    var length = Math.Min(bytes.Count - at, 1 + _random.Next(64));
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    break;
                }
            case 4:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 5:
                {
                    var tail = Encoding.UTF8.GetBytes(other);
                    bytes.RemoveRange(at, bytes.Count - at);
                    // The tail starts at any byte, even inside a multi-byte character. An empty
                    // other gives offset 0 and an empty tail, which leaves a plain truncation.
                    bytes.AddRange(tail.AsSpan(_random.Next(Math.Max(1, tail.Length))).ToArray());
                    break;
                }
            case 6:
                bytes.Insert(at, (byte)Structural[_random.Next(Structural.Length)]);
                break;
            default:
                bytes[at] = (byte)NumberBytes[_random.Next(NumberBytes.Length)];
                break;
        }
        // The decoder puts U+FFFD in place of invalid sequences instead of throwing, so a damaged
        // character costs three bytes when the next round encodes the text again.
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>A JSON-aware edit, or null when <paramref name="text"/> is not JSON the node model can edit.</summary>
    public string? MutateJson(string text)
    {
        try
        {
            // The node tree is filled in lazily, so a bad key can surface while the tree is walked
            // or written, after Parse has already succeeded; hence the second catch out here.
            return EditJson(text);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // Duplicate keys or undecodable escapes: the node model cannot hold the seed, so bytes are edited instead.
            return null;
        }
    }

    private string? EditJson(string text)
    {
        JsonNode? root;
        try
        {
            // Default options stop at 64 levels, so a text nested deeper by an earlier round fails
            // here and gets byte edits from then on.
            root = JsonNode.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
        // The JSON literal null parses to a null node, which has nothing to edit.
        if (root is null) return null;
        var slots = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, slots);
        var choice = _random.Next(12);
        if (choice == 0) return DuplicateKey(text);
        // Only the event name changes and the data stays, so a payload arrives under another
        // event's name. Without an "event" key, choice 1 falls through to the default case below.
        if (choice == 1 && root is JsonObject envelope && envelope.ContainsKey("event"))
        {
            envelope["event"] = EventNames[_random.Next(EventNames.Length)];
            return root.ToJsonString();
        }
        // A bare value or an empty container has no slots to draw from.
        if (slots.Count == 0) return DuplicateKey(text);
        var (parent, key, index) = slots[_random.Next(slots.Count)];
        var current = key is null ? ((JsonArray)parent)[index] : ((JsonObject)parent)[key];
        switch (choice)
        {
            case 2:
                if (key is not null) ((JsonObject)parent).Remove(key);
                else ((JsonArray)parent).RemoveAt(index);
                return root.ToJsonString();
            case 3:
                // Parsed from text rather than created from a double, which could not hold 1e400.
                return Replace(root, parent, key, index, JsonNode.Parse(OddNumbers[_random.Next(OddNumbers.Length)]));
            case 4:
                return Replace(root, parent, key, index, JsonValue.Create(OddStrings[_random.Next(OddStrings.Length)]));
            case 5:
                return Replace(root, parent, key, index, WrongType(current));
            case 6:
                return Replace(root, parent, key, index, Nudge(current));
            case 7:
                {
                    var depth = 1 + _random.Next(400);
                    var nested = new StringBuilder();
                    nested.Append('[', depth).Append('1').Append(']', depth);
                    // Depth 3 gives [[[1]]]. The limit is raised because the default of 64 would
                    // reject most of the depths drawn, which go up to 400.
                    return Replace(root, parent, key, index, JsonNode.Parse(nested.ToString(), documentOptions: new() { MaxDepth = 1000 }));
                }
            case 8:
                {
                    // The units take one, three and four bytes in UTF-8; the last is a surrogate
                    // pair, so 50,000 repeats make 100,000 chars.
                    var unit = _random.Next(3) switch { 0 => "a", 1 => "客", _ => "\ud83d\ude00" };
                    return Replace(root, parent, key, index, JsonValue.Create(string.Concat(Enumerable.Repeat(unit, 1 + _random.Next(50_000)))));
                }
            case 9:
                // A lone surrogate written as an escape: a text the reader can see but not decode.
                return (key is null ? null : text.Replace("\"" + key + "\":", "\"" + key + "\":\"\\ud800\",\"" + key + "_\":", StringComparison.Ordinal)) ?? text + "\\ud800";
            case 10:
                return Replace(root, parent, key, index, _random.Next(2) == 0 ? null : JsonValue.Create(true));
            default:
                return Replace(root, parent, key, index, Nudge(current));
        }
    }

    /// <summary>
    /// Lists each member and element below the node, parents before children. A key marks an object
    /// member (index -1), a null key an array element. Null children get a slot but are not
    /// descended into, and the root has none. The indexes hold because just one edit follows.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> slots)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj)
                {
                    slots.Add((obj, key, -1));
                    if (child is not null) Collect(child, slots);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    slots.Add((array, null, i));
                    if (array[i] is { } child) Collect(child, slots);
                }
                break;
        }
    }

    /// <summary>
    /// The value must be a fresh node, as a node that already has a parent cannot be attached
    /// again; null writes a JSON null. Serializing the root also drops the seed's whitespace.
    /// </summary>
    private static string Replace(JsonNode root, JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key is not null) ((JsonObject)parent)[key] = value;
        else ((JsonArray)parent)[index] = value;
        return root.ToJsonString();
    }

    /// <summary>
    /// Gives a value of another JSON kind: an object becomes the string "{}", an array an object, a
    /// string a number, 5 the string "5", and null an empty array.
    /// </summary>
    private JsonNode? WrongType(JsonNode? current) => current switch
    {
        JsonObject => JsonValue.Create("{}"),
        JsonArray => new JsonObject { ["0"] = 1 },
        JsonValue v when v.GetValueKind() == System.Text.Json.JsonValueKind.String => JsonValue.Create(_random.Next(100)),
        JsonValue => JsonValue.Create(current!.ToJsonString()),
        _ => new JsonArray(),
    };

    /// <summary>
    /// An int 5 becomes 6, 4, 0 or 5 to 9, so it may stay unchanged. A boolean is flipped; anything
    /// else, including numbers that do not fit an int, becomes 1, 2 or 3.
    /// </summary>
    private JsonValue Nudge(JsonNode? current)
    {
        if (current is JsonValue v && v.TryGetValue<int>(out var n))
            return JsonValue.Create(_random.Next(4) switch { 0 => n + 1, 1 => n - 1, 2 => 0, _ => n + _random.Next(5) });
        if (current is JsonValue b && b.TryGetValue<bool>(out var flag)) return JsonValue.Create(!flag);
        return JsonValue.Create(_random.Next(1, 4));
    }

    /// <summary>Writes one key of the text a second time, with another value, just before its first use.</summary>
    private string DuplicateKey(string text)
    {
        // Starts at a random offset so that later keys get picked too, then retries from the
        // beginning when none follows; a text without a key comes back unchanged.
        var quote = text.IndexOf("\":", _random.Next(Math.Max(1, text.Length)), StringComparison.Ordinal);
        if (quote < 0) quote = text.IndexOf("\":", StringComparison.Ordinal);
        if (quote < 0) return text;
        var start = text.LastIndexOf('"', Math.Max(0, quote - 1));
        if (start < 0) return text;
        var key = text[(start + 1)..quote];
        var value = _random.Next(2) == 0 ? OddNumbers[_random.Next(OddNumbers.Length)] : "\"" + key + "\"";
        // With value 0, {"n":1} becomes {"n":0,"n":1}: the new pair goes in front and the old one
        // is left intact.
        return text[..start] + "\"" + key + "\":" + value + "," + text[start..];
    }
}
