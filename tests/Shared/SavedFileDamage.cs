using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Wildstrike.Tests.Shared;

/// <summary>One damaged version of a saved file: how it was damaged, and its bytes.</summary>
public sealed record Damaged(string How, byte[] Bytes)
{
    public override string ToString()
    {
        string shown = Encoding.UTF8.GetString(Bytes);
        return $"{How}: {(shown.Length > 300 ? shown[..300] + "…" : shown)}";
    }
}

/// <summary>
/// Generated damage of a good saved file: cut short, bits flipped, bytes that are not UTF-8, valid JSON of the
/// wrong shape (a value replaced, a member dropped or repeated, the whole file another value), nulls, huge and
/// non-finite numbers, deep nesting and foreign record type names.
/// </summary>
public static class SavedFileDamage
{
    const string Hole = "@@hole@@";

    /// <summary>JSON texts (and near-JSON) to put where a value was.</summary>
    public static readonly Gen<string> Values = Gen.Frequency<string>(
        (4, Gen.Const("null")),
        (10, Gen.OneOf("true", "false", "0", "-1", "1.5", "99", "2147483647", "2147483648", "-2147483649",
            "1e39", "-1e39", "1e308", "4e-320", "NaN", "Infinity", "-Infinity", "\"NaN\"", "\"Infinity\"",
            "\"\"", "\"x\"", "\"\\ud800\"", "\"\\udc00x\"", "[]", "{}", "[null]", "[1,2,3]", "[true,false]",
            "{\"coins\":5}", "{\"type\":\"LevelData\"}", "{\"version\":1}", "[[[]]]", "\"\\u0000\"")),
        (1, Gen.Int[40, 3000].Select(depth => new string('[', depth) + new string(']', depth))),
        (1, Gen.Int[40, 3000].Select(depth => string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "0" + new string('}', depth))),
        (2, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s))));

    /// <summary>Record type names that are not the one a reader asks for.</summary>
    public static readonly Gen<string> ForeignTypes = Gen.OneOf(
        "Wildstrike.Game.Frontend.LevelData", "System.Object", "GameBaseData", "LevelData ", "leveldata", "Level Data",
        "System.Diagnostics.Process", "System.IO.FileInfo", "Wildstrike.Game.Core.GameBaseData", "");

    static readonly byte[][] NotUtf8 =
    [
        [0xFF], [0xFE], [0xC3, 0x28], [0xA0, 0xA1], [0xE2, 0x28, 0xA1], [0xED, 0xA0, 0x80], [0xF0, 0x28, 0x8C, 0x28],
        [0xF8, 0xA1, 0xA1, 0xA1, 0xA1], [0xC0, 0xAF], [0x00],
    ];

    /// <summary>
    /// Every way of damaging <paramref name="good"/>. Replacing one value is the most frequent, and a member of
    /// an object is picked more often than an item of an array: the members are the shape a reader relies on.
    /// </summary>
    public static Gen<Damaged> Of(byte[] good)
    {
        var kinds = new List<(int, IGen<Damaged>)>
        {
            (1, Gen.Int[0, good.Length - 1].Select(n => new Damaged($"cut to {n} bytes", good[..n]))),
            (2, Gen.Int[0, good.Length * 8 - 1].Array[1, 4].Select(bits => new Damaged($"bits {string.Join(",", bits)} flipped", Flip(good, bits)))),
            (1, Gen.Select(Gen.Int[0, good.Length], Gen.Int[0, NotUtf8.Length - 1],
                (at, which) => new Damaged($"not UTF-8 at {at}", [.. good[..at], .. NotUtf8[which], .. good[at..]]))),
            (1, Values.Select(v => new Damaged("the whole file another value", Encoding.UTF8.GetBytes(v)))),
        };
        if (Parse(good) is { } root)
        {
            var walk = Walk(root);
            int[] members = [.. Enumerable.Range(0, walk.Count).Where(i => walk[i].Member != null)];
            var node = members.Length == 0
                ? Gen.Int[0, walk.Count - 1]
                : Gen.Frequency<int>((3, Gen.OneOf(members)), (1, Gen.Int[0, walk.Count - 1]));
            kinds.Add((5, Gen.Select(node, Values, (i, v) => new Damaged($"value {Describe(walk[i])} replaced by {Short(v)}", Replace(good, i, v)))));
            kinds.Add((2, node.Select(i => new Damaged($"{Describe(walk[i])} dropped", Drop(good, i)))));
            kinds.Add((2, Gen.Select(node, Values, (i, v) => new Damaged($"{Describe(walk[i])} repeated as {Short(v)}", Repeat(good, i, v)))));
        }
        if (Encoding.UTF8.GetString(good).Contains("\"type\"", StringComparison.Ordinal))
            kinds.Add((1, ForeignTypes.Select(t => new Damaged($"type {t}", Retype(good, t)))));
        return Gen.Frequency<Damaged>([.. kinds]);
    }

    static string Describe((JsonNode? Parent, string? Member, int Item) at) => at.Member ?? $"item {at.Item}";

    static string Short(string v) => v.Length > 20 ? v[..20] + "…" : v;

    static byte[] Flip(byte[] good, int[] bits)
    {
        var copy = (byte[])good.Clone();
        foreach (int bit in bits)
            copy[bit / 8] ^= (byte)(1 << (bit % 8));
        return copy;
    }

    // Every value in the document in a fixed walk order (members in file order, then array items).
    static List<(JsonNode? Parent, string? Member, int Item)> Walk(JsonNode root)
    {
        var found = new List<(JsonNode?, string?, int)>();
        void Visit(JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o:
                    foreach (var (name, child) in o.ToList())
                    {
                        found.Add((o, name, -1));
                        Visit(child);
                    }
                    break;
                case JsonArray a:
                    for (int i = 0; i < a.Count; i++)
                    {
                        found.Add((a, null, i));
                        Visit(a[i]);
                    }
                    break;
            }
        }
        Visit(root);
        return found;
    }

    static int Nodes(byte[] good) => Parse(good) is { } root ? Walk(root).Count : 0;

    static JsonNode? Parse(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    static byte[] Replace(byte[] good, int index, string value)
    {
        var root = Parse(good)!;
        var (parent, member, item) = Walk(root)[index];
        if (member != null)
            ((JsonObject)parent!)[member] = Hole;
        else
            ((JsonArray)parent!)[item] = Hole;
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace($"\"{Hole}\"", value, StringComparison.Ordinal));
    }

    static byte[] Drop(byte[] good, int index)
    {
        var root = Parse(good)!;
        var (parent, member, item) = Walk(root)[index];
        if (member != null)
            ((JsonObject)parent!).Remove(member);
        else
            ((JsonArray)parent!).RemoveAt(item);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    // A member written twice, the second time with another value (array items are doubled instead).
    static byte[] Repeat(byte[] good, int index, string value)
    {
        var root = Parse(good)!;
        var (parent, member, item) = Walk(root)[index];
        string text;
        if (member != null)
        {
            string name = System.Text.Json.JsonSerializer.Serialize(member);
            ((JsonObject)parent!)[member] = Hole;
            text = root.ToJsonString().Replace($"{name}:\"{Hole}\"", $"{name}:{Original(good, index)},{name}:{value}", StringComparison.Ordinal);
        }
        else
        {
            ((JsonArray)parent!).Insert(item, Hole);
            text = root.ToJsonString().Replace($"\"{Hole}\"", value, StringComparison.Ordinal);
        }
        return Encoding.UTF8.GetBytes(text);
    }

    static string Original(byte[] good, int index)
    {
        var (parent, member, item) = Walk(Parse(good)!)[index];
        var node = member != null ? ((JsonObject)parent!)[member] : ((JsonArray)parent!)[item];
        return node?.ToJsonString() ?? "null";
    }

    static byte[] Retype(byte[] good, string type)
    {
        var root = Parse(good)!.AsObject();
        root["type"] = type;
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }
}
