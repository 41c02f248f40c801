using System.Globalization;
using System.Text;

namespace Avez.Engine.Tests.Storage;

/// <summary>
/// Seeded damaged files for the loaders: good files with bytes flipped, cut or doubled, pieces of JSON known to
/// trip parsers (doubled keys, nulls, numbers beyond every range, deep nesting, line breaks) spliced in, and plain
/// noise. The same seed gives the same inputs. AVEZ_FUZZ_INPUTS sets how many a test runs (100000 for a long run).
/// </summary>
public static class FuzzInputs
{
    private static readonly string[] s_tokens =
    [
        "null", "1e39", "-1e39", "3.5e38", "2147483648", "-2147483649", "1e400", "NaN", "\"\\n[Error] forged\"",
        "{", "}", "[", "]", ",", ":", "\"\"", "true", "{\"int\":null}", "{\"float\":1e39}", "\"\\ud800\"",
        new string('[', 200), new string('{', 70), "\"k\":1,\"k\":2", "\u0000", "\uFEFF", "0x10", "-0", "1.0",
    ];

    /// <summary>How many inputs a fuzz test runs: <paramref name="normal"/> unless AVEZ_FUZZ_INPUTS says otherwise.</summary>
    public static int Count(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("AVEZ_FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : normal;

    public static IEnumerable<byte[]> From(byte[] good, int seed, int count)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
            yield return Mangle(good, random);
    }

    private static byte[] Mangle(byte[] good, Random random)
    {
        var bytes = new List<byte>(good);
        for (var k = random.Next(1, 4); k > 0; k--)
        {
            switch (random.Next(7))
            {
                case 0 when bytes.Count > 0: // a flipped bit
                    var at = random.Next(bytes.Count);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0: // a byte changed
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                    break;
                case 2 when bytes.Count > 0: // cut short, as a torn write would
                    var cut = random.Next(bytes.Count + 1);
                    bytes.RemoveRange(cut, bytes.Count - cut);
                    break;
                case 3 when bytes.Count > 1: // a piece doubled (a key given twice, a record written twice)
                    var from = random.Next(bytes.Count);
                    var length = random.Next(1, Math.Min(64, bytes.Count - from) + 1);
                    bytes.InsertRange(random.Next(bytes.Count + 1), bytes.GetRange(from, length));
                    break;
                case 4: // a token spliced in, over what was there
                    var token = Encoding.UTF8.GetBytes(s_tokens[random.Next(s_tokens.Length)]);
                    var start = random.Next(bytes.Count + 1);
                    bytes.RemoveRange(start, Math.Min(random.Next(0, 8), bytes.Count - start));
                    bytes.InsertRange(start, token);
                    break;
                case 5: // noise
                    var noise = new byte[random.Next(0, 64)];
                    random.NextBytes(noise);
                    bytes = [.. noise];
                    break;
                default: // a number replaced by one beyond its range
                    var text = Encoding.UTF8.GetString([.. bytes]);
                    var digit = text.IndexOfAny("0123456789".ToCharArray(), random.Next(text.Length + 1));
                    if (digit >= 0)
                        bytes = [.. Encoding.UTF8.GetBytes(text[..digit] + s_tokens[random.Next(1, 7)] + text[(digit + 1)..])];
                    break;
            }
        }
        return [.. bytes];
    }
}
