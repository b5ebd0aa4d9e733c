/*
 * Produces damaged copies of input files from a seed, for fuzz tests of parsers and the readers
 * behind them. Mutate tosses a coin between two routes: TryMutateJson parses the input, edits one
 * to three picked nodes and serialises the tree again, while MutateBytes edits a raw copy. Input
 * that does not parse as JSON falls back to the byte route. Every choice draws from one random
 * generator, so a case can be repeated only with the same seed and the same calls in the same
 * order.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tunara.Fuzzing;

/// <summary>
/// Seeded damage to files: bit flips, stray and structural bytes, cuts, extensions, inserted, removed and
/// repeated runs, and for JSON also values swapped for other kinds, members dropped or renamed and
/// deep nesting, so that the damage reaches past the parser into the readers.
/// </summary>
public sealed class Mutator(int seed)
{
    /// <summary>How many cases a fuzz test runs: a short default, or TUNARA_FUZZ_CASES for the long run.</summary>
    public static int Cases(int shortDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable("TUNARA_FUZZ_CASES"), out var n) && n > 0 ? n : shortDefault;

    /// <summary>
    /// Bytes that JSON text is made of, so damage drawn from here stays close to valid syntax and
    /// gets further into a parser than random bytes would. Letters that occur several times are
    /// drawn more often.
    /// </summary>
    private static readonly byte[] Structural = "{}[],:\"\\-0123456789.eEntruefalsenull \n\t\0"u8.ToArray();

    /// <summary>
    /// Factories, not ready nodes, because a JsonNode can have only one parent and each use needs a
    /// new one. The numbers probe limits: 2147483648 is one above the largest int, and 1e39 fits a
    /// double but not a float.
    /// </summary>
    private static readonly Func<JsonNode?>[] Replacements =
    [
        () => null,
        () => JsonValue.Create(true),
        () => JsonValue.Create(""),
        () => JsonValue.Create("NaN"),
        () => JsonValue.Create("\uFFFF\u0000x"),
        () => JsonValue.Create(0),
        () => JsonValue.Create(-1),
        () => JsonValue.Create(2147483648L),
        () => JsonValue.Create(1e39),
        () => JsonValue.Create(0.5),
        () => new JsonArray(),
        () => new JsonObject(),
        () => new JsonObject { ["x"] = 1, ["y"] = "2" },
        () => new JsonObject { ["r"] = true },
    ];

    private readonly System.Random _rng = new(seed);

    /// <summary>One damaged copy of <paramref name="input"/>; JSON input is damaged in its structure half the time.</summary>
    public byte[] Mutate(byte[] input)
    {
        if (_rng.Next(2) == 0 && TryMutateJson(input, out var json))
            return json;
        var bytes = new List<byte>(input);
        // One to three operations. The result can still equal the input, for instance when a byte
        // is overwritten with its own value.
        int ops = 1 + _rng.Next(3);
        for (int i = 0; i < ops; i++)
            MutateBytes(bytes);
        return [.. bytes];
    }

    private void MutateBytes(List<byte> b)
    {
        // On an empty list the position is 0, which the cut and the insertion below both accept.
        // The cases that need an existing byte are guarded, and on an empty list they fall to the
        // default, which appends one.
        int at = b.Count == 0 ? 0 : _rng.Next(b.Count);
        switch (_rng.Next(8))
        {
            case 0 when b.Count > 0:
                b[at] ^= (byte)(1 << _rng.Next(8));
                break;
            case 1 when b.Count > 0:
                b[at] = (byte)_rng.Next(256);
                break;
            case 2 when b.Count > 0:
                b[at] = Structural[_rng.Next(Structural.Length)];
                break;
            case 3:
                // Can cut everything away when the position is 0, so a later operation of the same
                // call may meet an empty list.
                b.RemoveRange(at, b.Count - at);
                break;
            case 4:
                // Half the time up to 16 bytes, otherwise up to 4096, so both small tails and
                // large ones occur.
                b.AddRange(RandomBytes(1 + _rng.Next(_rng.Next(2) == 0 ? 16 : 4096)));
                break;
            case 5:
                b.InsertRange(at, RandomBytes(1 + _rng.Next(16)));
                break;
            case 6 when b.Count > 0:
                b.RemoveRange(at, Math.Min(b.Count - at, 1 + _rng.Next(32)));
                break;
            case 7 when b.Count > 0:
                var run = b.GetRange(at, Math.Min(b.Count - at, 1 + _rng.Next(64)));
                // GetRange made a copy, so the list can take its own run back. The upper bound of
                // Count + 1 lets the run land at the very end as well.
                b.InsertRange(_rng.Next(b.Count + 1), run);
                break;
            default:
                b.Add(Structural[_rng.Next(Structural.Length)]);
                break;
        }
    }

    private byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        if (_rng.Next(2) == 0)
            _rng.NextBytes(bytes);
        else
        {
            for (int i = 0; i < n; i++)
                bytes[i] = Structural[_rng.Next(Structural.Length)];
        }
        return bytes;
    }

    /// <summary>Damages the JSON tree of a text; false when the input is not JSON.</summary>
    public bool TryMutateJson(byte[] input, out byte[] output)
    {
        // On a false return the caller gets its own input array back, not a copy.
        output = input;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(input, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException)
        {
            return false;
        }
        // The JSON text null parses to a null reference, which leaves no tree to damage.
        if (root is null)
            return false;
        // Collected once, before any damage, so a later operation may pick a node that an earlier
        // one has taken out.
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        int ops = 1 + _rng.Next(3);
        for (int i = 0; i < ops; i++)
        {
            var node = nodes[_rng.Next(nodes.Count)];
            // True for the root and for nodes already taken out. Such an operation is spent
            // without effect, so a document that is a single number comes back true with its value
            // unchanged.
            if (node.Parent is null)
                continue;
            MutateNode(node);
        }
        output = Encoding.UTF8.GetBytes(root.ToJsonString());
        return true;
    }

    private void MutateNode(JsonNode node)
    {
        var parent = node.Parent!;
        // A case whose parent kind does not match falls to the default. Under an object, roll 2
        // therefore replaces the value; under an array, rolls 0 and 1 do.
        switch (_rng.Next(5))
        {
            case 0 when parent is JsonObject o:
                o.Remove(node.GetPropertyName());
                return;
            case 1 when parent is JsonObject o:
                // Read before the removal, since a detached node no longer has a property name.
                var name = node.GetPropertyName();
                o.Remove(name);
                // Half the time the name stays and only the value becomes 1 or null; otherwise "_"
                // is appended, so a reader finds the member missing and an unknown one present.
                o[name + (_rng.Next(2) == 0 ? "_" : "")] = _rng.Next(2) == 0 ? JsonValue.Create(1) : null;
                return;
            case 2 when parent is JsonArray a:
                a.Insert(a.IndexOf(node), Replacements[_rng.Next(Replacements.Length)]());
                return;
            case 3:
                // Gives up to 201 levels, well past the 64 that System.Text.Json reads by default.
                Replace(node, Nest(1 + _rng.Next(200)));
                return;
            default:
                Replace(node, Replacements[_rng.Next(Replacements.Length)]());
                return;
        }
    }

    /// <summary>
    /// Wraps an empty array from the inside out, alternating arrays and objects: depth 2 gives
    /// {"x":[[]]}.
    /// </summary>
    private static JsonNode Nest(int depth)
    {
        JsonNode n = new JsonArray();
        for (int i = 0; i < depth; i++)
            n = i % 2 == 0 ? new JsonArray(n) : new JsonObject { ["x"] = n };
        return n;
    }

    /// <summary>
    /// Assigning through the parent detaches the old node, and a null replacement is written as
    /// JSON null. IndexOf compares references, so equal values elsewhere in the array are not
    /// confused with this one.
    /// </summary>
    private static void Replace(JsonNode node, JsonNode? with)
    {
        switch (node.Parent)
        {
            case JsonObject o:
                o[node.GetPropertyName()] = with;
                break;
            case JsonArray a:
                a[a.IndexOf(node)] = with;
                break;
        }
    }

    /// <summary>
    /// Adds the node and then its descendants, depth first. JSON nulls have no node object, so they
    /// are skipped and can never be picked for damage themselves.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, v) in o)
                {
                    if (v is not null)
                        Collect(v, into);
                }
                break;
            case JsonArray a:
                foreach (var v in a)
                {
                    if (v is not null)
                        Collect(v, into);
                }
                break;
        }
    }
}
