using System.Text;
using System.Text.RegularExpressions;

namespace Bench.Attack;

/// <summary>
/// One random damage of a JSON file a step at a time: bytes flipped, cut, inserted, doubled or
/// swapped, the file cut short, or one value given another form (12.0, "12", null, 1e39, …).
/// </summary>
internal sealed partial class Mutator(int seed)
{
    private static readonly string[] OtherForms = ["12.0", "\"12\"", "null", "1e39", "-1", "2147483648", "true", "\"x\"", "[]", "{}", "1.5"];

    private readonly Random random = new(seed);

    /// <summary>A damaged copy of <paramref name="bytes"/>, and what was done.</summary>
    public (byte[] Bytes, string What) Mutate(byte[] bytes)
    {
        var b = new List<byte>(bytes);
        int at = random.Next(b.Count);
        switch (random.Next(8))
        {
            case 0:
                b[at] = (byte)random.Next(256);
                return ([.. b], $"byte {at} set to a random value");
            case 1:
                int cut = Math.Min(b.Count - at, random.Next(1, 20));
                b.RemoveRange(at, cut);
                return ([.. b], $"{cut} bytes cut at {at}");
            case 2:
                return ([.. b.Take(at)], $"cut short at {at}");
            case 3:
                byte[] junk = new byte[random.Next(1, 10)];
                random.NextBytes(junk);
                b.InsertRange(at, junk);
                return ([.. b], $"{junk.Length} random bytes inserted at {at}");
            case 4:
                int length = Math.Min(b.Count - at, random.Next(1, 40));
                b.InsertRange(at, b.GetRange(at, length));
                return ([.. b], $"{length} bytes at {at} doubled");
            case 5:
                int other = random.Next(b.Count);
                (b[at], b[other]) = (b[other], b[at]);
                return ([.. b], $"bytes {at} and {other} swapped");
            default:
                return OtherForm(bytes);
        }
    }

    /// <summary>One number, string or literal of the file replaced with a value of another form.</summary>
    private (byte[] Bytes, string What) OtherForm(byte[] bytes)
    {
        string text = Encoding.UTF8.GetString(bytes);
        MatchCollection values = Value().Matches(text);
        if (values.Count == 0) return (bytes, "unchanged");
        Match value = values[random.Next(values.Count)];
        string form = OtherForms[random.Next(OtherForms.Length)];
        string mutated = text[..value.Index] + form + text[(value.Index + value.Length)..];
        return (Encoding.UTF8.GetBytes(mutated), $"value {value.Value} at {value.Index} written as {form}");
    }

    // A value after a member name: a number, a string, true, false or null.
    [GeneratedRegex(@"(?<=:\s*)(-?\d[\d.eE+-]*|""[^""]*""|true|false|null)", RegexOptions.CultureInvariant)]
    private static partial Regex Value();
}
