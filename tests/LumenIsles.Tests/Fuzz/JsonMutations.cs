using CsCheck;

namespace LumenIsles.Tests.Fuzz;

/// <summary>Texts near a good JSON file: it cut short, with values swapped for others of any type, with characters lost or added.</summary>
internal static class JsonMutations
{
    private static readonly string[] Tokens =
    [
        "null", "0", "-1", "2147483648", "2147483647", "-2147483648", "-9999999999", "1e400", "1e39", "0.5", "\"\"", "\"x\"", "\"\\u0000\"", "true", "false",
        "[]", "{}", "[null]", "[[]]", "{\"a\":1}", "[1,2,3]", "\"", "[", "]", "{", "}", ",", ":", "\uFEFF", "\\",
        new string('[', 200), "\"" + new string('x', 5000) + "\"",
    ];

    /// <summary>One to four mutations of <paramref name="text"/>, or, now and then, any string at all.</summary>
    public static Gen<string> Near(string text) => Gen.Frequency(
        (8, Gen.Int[1, 4].SelectMany(count => Mutation(text).Array[count]).Select(edits => Apply(text, edits))),
        (1, Gen.String),
        (1, Gen.Int[0, text.Length].Select(cut => text[..cut])));

    private static Gen<(int Kind, double At, double Length, int Token)> Mutation(string text) =>
        Gen.Select(Gen.Int[0, 3], Gen.Double[0, 1], Gen.Double[0, 1], Gen.Int[0, Tokens.Length - 1]);

    private static string Apply(string text, (int Kind, double At, double Length, int Token)[] edits)
    {
        foreach (var (kind, at, length, token) in edits)
        {
            int i = (int)(at * text.Length);
            int n = Math.Min(text.Length - i, (int)(length * 12));
            text = kind switch
            {
                0 => text[..i] + Tokens[token] + text[(i + n)..],
                1 => text[..i] + text[(i + n)..],
                2 => text[..i] + Tokens[token] + text[i..],
                _ => text[..i],
            };
        }
        return text;
    }
}
