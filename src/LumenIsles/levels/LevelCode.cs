using System.Buffers.Text;
using System.IO.Compression;
using System.Text;

namespace LumenIsles.Levels;

/// <summary>
/// A level as a short text to share in a message: its file, without indentation, compressed (deflate) and written in
/// URL-safe base64. Reading a code is reading outside input: the code's length, the text it unpacks to (a small code
/// may unpack to a great deal) and the level it holds are all bounded by <see cref="LevelLimits"/>.
/// </summary>
public static class LevelCode
{
    /// <summary>Characters of a code; a level file at its limit compresses far below this.</summary>
    public const int MaxLength = 256 << 10;

    private const string Name = "code";

    private static readonly System.Text.Json.JsonSerializerOptions Compact = new(LevelFileJson.Default.Options) { WriteIndented = false };

    public static string Encode(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        byte[] json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(level, Compact.GetTypeInfo(typeof(LevelFile)));
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) deflate.Write(json);
        return Base64Url.EncodeToString(packed.ToArray());
    }

    /// <summary>
    /// The level a code holds, with the file's rules checked; anything wrong (not a code, cut short, too long, not a
    /// level, a rule broken) gives one <see cref="LevelFileException"/> that says why.
    /// </summary>
    public static LevelFile Decode(string code, bool checkRules = true)
    {
        ArgumentNullException.ThrowIfNull(code);
        code = code.Trim();
        if (code.Length == 0) throw new LevelFileException(Name, "$", "", "the code is empty");
        if (code.Length > MaxLength) throw new LevelFileException(Name, "$", $"{code.Length} characters", $"a code has at most {MaxLength} characters");
        byte[] packed;
        try
        {
            packed = Base64Url.DecodeFromChars(code);
        }
        catch (FormatException)
        {
            throw new LevelFileException(Name, "$", Shorten(code), "not a level code: only letters, digits, '-' and '_'");
        }
        string json = Unpack(packed);
        return checkRules ? LevelFileReader.Parse(Name, json) : LevelFileReader.Deserialize(Name, json);
    }

    /// <summary>Inflates at most a level file's worth of text: a code that unpacks to more is refused before it is all unpacked.</summary>
    private static string Unpack(byte[] packed)
    {
        using var deflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        var text = new MemoryStream();
        var buffer = new byte[16 << 10];
        try
        {
            for (int n; (n = deflate.Read(buffer)) > 0;)
            {
                if (text.Length + n > LevelLimits.FileBytes)
                    throw new LevelFileException(Name, "$", $"more than {LevelLimits.FileBytes} bytes", $"a level file holds at most {LevelLimits.FileBytes} bytes");
                text.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException)
        {
            throw new LevelFileException(Name, "$", $"{packed.Length} bytes", "the code is damaged or cut short");
        }
        if (text.Length == 0) throw new LevelFileException(Name, "$", $"{packed.Length} bytes", "the code is damaged or cut short");
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text.GetBuffer(), 0, (int)text.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new LevelFileException(Name, "$", $"{packed.Length} bytes", "the code does not hold text");
        }
    }

    private static string Shorten(string value) => value.Length <= 24 ? value : string.Concat(value.AsSpan(0, 21), "...");
}
