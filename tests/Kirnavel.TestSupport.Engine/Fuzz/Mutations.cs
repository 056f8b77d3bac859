/*
 * Builds CsCheck generators of damaged inputs for fuzzing readers. For a damaged seed, Bytes and
 * Json draw a seed index and a number for Random, and mostly an edit count; Damage and DamageJson
 * take their choices from that Random, so the same drawn values give the same input. Damage edits
 * a list of bytes, while DamageJson edits a parsed tree and finishes on its text; Json mixes the
 * two. At least one seed is needed, and those for DamageJson must be valid JSON.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;

namespace Kirnavel.Fuzzing;

/// <summary>
/// Inputs made from valid seed files: byte-level damage (bit flips, cut, inserted, repeated and overwritten runs,
/// truncation), JSON-aware damage (members and values replaced by hostile ones), and some plain random bytes.
/// </summary>
public static class Mutations
{
    private static readonly byte[] InterestingBytes = "\0\u0001\u007f\"{}[]-9.e/\\:,<>&".Select(c => (byte)c).Concat(new byte[] { 0x80, 0xFF, 0xC3 }).ToArray();
    private static readonly int[] InterestingInts = { 0, -1, 1, int.MaxValue, int.MinValue, 1 << 30, 65_536, 255 };

    /// <summary>
    /// Raw JSON text, not values, so the strings carry their own quotes. Even the 80-level array is
    /// past the default depth limit of 64 in System.Text.Json.
    /// </summary>
    private static readonly string[] HostileJson =
    {
        "1e39", "-1e39", "-1", "0", "2147483648", "-2147483649", "9223372036854775808", "1e308", "0.5", "-0", "1.5",
        "\"\"", "\"..\"", "\"../../x\"", "\"a/b\"", "\"C:\\\\x\"", "\"\\u0000\"", "\"\\ud800\"", "\"" + new string('a', 300) + "\"",
        "null", "true", "false", "{}", "[]", "[null]", "{\"$type\":\"UserData\"}",
        new string('[', 80) + new string(']', 80), new string('[', 2000) + new string(']', 2000),
    };

    /// <summary>Byte-level damage of the seeds, and one input in eight of random bytes.</summary>
    public static Gen<byte[]> Bytes(params byte[][] seeds) => Gen.Frequency(
        (7, Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[1, 8], Gen.Int, (i, n, s) => Damage(seeds[i], n, new Random(s)))),
        (1, Gen.Byte.Array[0, 1024]));

    /// <summary>JSON-aware damage of the seeds, with byte damage on top now and then.</summary>
    public static Gen<byte[]> Json(params string[] seeds)
    {
        var nodes = seeds.Select(s => Encoding.UTF8.GetBytes(s)).ToArray();
        return Gen.Frequency(
            (5, Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int[1, 6], Gen.Int, (i, n, s) => Encoding.UTF8.GetBytes(DamageJson(seeds[i], n, new Random(s))))),
            (2, Bytes(nodes)),
            (1, Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int, (i, s) =>
            {
                // One Random serves both steps, so the single drawn number fixes the JSON damage
                // and the byte damage after it.
                var rnd = new Random(s);
                return Damage(Encoding.UTF8.GetBytes(DamageJson(seeds[i], 2, rnd)), 2, rnd);
            })));
    }

    public static byte[] Damage(byte[] seed, int count, Random rnd)
    {
        var b = new List<byte>(seed);
        for (int k = 0; k < count; k++)
        {
            int at = b.Count == 0 ? 0 : rnd.Next(b.Count);
            // Half the time 1 to 16 bytes, otherwise up to just under a quarter of the input (1 to
            // 249 of 1,000), clipped at the end of the data. The Max keeps the range valid for
            // inputs under four bytes. On an empty list the run is 0, so removing and repeating do
            // nothing.
            int run = Math.Min(b.Count - at, rnd.Next(1, rnd.Next(2) == 0 ? 17 : Math.Max(2, b.Count / 4)));
            switch (rnd.Next(7))
            {
                // On an empty list this guard and the next fail and the pick falls to the default,
                // which then changes nothing.
                case 0 when b.Count > 0:
                    b[at] ^= (byte)(1 << rnd.Next(8));
                    break;
                case 1 when b.Count > 0:
                    b[at] = InterestingBytes[rnd.Next(InterestingBytes.Length)];
                    break;
                case 2:
                    b.RemoveRange(at, run);
                    break;
                case 3:
                    var extra = new byte[rnd.Next(1, 17)];
                    rnd.NextBytes(extra);
                    b.InsertRange(at, extra);
                    break;
                case 4:
                    b.InsertRange(at, b.GetRange(at, run));
                    break;
                case 5:
                    b.RemoveRange(at, b.Count - at);
                    break;
                default:
                    // Overwrites in place, so the length stays the same; skipped when fewer than
                    // four bytes remain from the chosen position.
                    if (b.Count >= at + 4)
                    {
                        var word = BitConverter.GetBytes(InterestingInts[rnd.Next(InterestingInts.Length)]);
                        for (int j = 0; j < 4; j++)
                        {
                            b[at + j] = word[j];
                        }
                    }

                    break;
            }
        }

        return b.ToArray();
    }

    public static string DamageJson(string seed, int count, Random rnd)
    {
        // Hostile values go in as placeholders and are spliced into the text afterwards, so that nesting deeper than
        // the JSON writer allows, or escapes it would tidy, reach the reader as they are.
        var root = JsonNode.Parse(seed)!;
        var used = new HashSet<int>();
        for (int k = 0; k < count; k++)
        {
            // Walked afresh each round because the last edit changed the tree, and copied to a
            // list so that editing does not disturb the walk. The root is not in it, so the chosen
            // node has a parent.
            var all = Walk(root).ToList();
            if (all.Count == 0)
            {
                break;
            }

            var node = all[rnd.Next(all.Count)];
            int pick = rnd.Next(HostileJson.Length);
            used.Add(pick);
            // A new node each round, since a JsonNode can have only one parent.
            var hostile = JsonValue.Create(Placeholder(pick));
            switch (node.Parent)
            {
                case JsonObject obj:
                    // Matched by reference, as several members may hold equal values.
                    var key = obj.First(m => ReferenceEquals(m.Value, node)).Key;
                    switch (rnd.Next(4))
                    {
                        case 0:
                            obj.Remove(key);
                            break;
                        case 1:
                            // Keeps the original and adds a sibling such as "name_2", a member the
                            // reader may not know.
                            obj[key + "_" + rnd.Next(3)] = hostile;
                            break;
                        default:
                            obj[key] = hostile;
                            break;
                    }

                    break;
                case JsonArray array:
                    int index = array.IndexOf(node);
                    // Append, remove and replace come out at one in three each. The appended copy
                    // is cloned because the node already belongs to the array.
                    if (rnd.Next(3) == 0)
                    {
                        array.Add(node.DeepClone());
                    }
                    else if (rnd.Next(2) == 0)
                    {
                        array.RemoveAt(index);
                    }
                    else
                    {
                        array[index] = hostile;
                    }

                    break;
            }
        }

        var text = root.ToJsonString();
        foreach (int i in used)
        {
            text = text.Replace("\"" + Placeholder(i) + "\"", HostileJson[i], StringComparison.Ordinal);
        }

        return text;
    }

    private static string Placeholder(int i) => "@@hostile" + i + "@@";

    /// <summary>
    /// Yields descendants depth first, without the node itself; JSON nulls are skipped, so they are
    /// not picked for damage.
    /// </summary>
    private static IEnumerable<JsonNode> Walk(JsonNode node)
    {
        IEnumerable<JsonNode?> children = node switch
        {
            JsonObject obj => obj.Select(m => m.Value),
            JsonArray array => array,
            _ => Array.Empty<JsonNode>(),
        };
        foreach (var child in children)
        {
            if (child != null)
            {
                yield return child;
                foreach (var grandchild in Walk(child))
                {
                    yield return grandchild;
                }
            }
        }
    }
}
